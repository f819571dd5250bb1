/*
 * Pins the names, codes and number conversions of the wire protocol to literal values. The
 * expected side is written out rather than taken from the constants, so a changed constant fails
 * here instead of following along unnoticed.
 */
namespace Vellora.Protocol.Tests;

public sealed class GameContractTests
{
    // Peers already in schools speak these values; changing one breaks them, so each is pinned here.
    [Theory]
    [InlineData(ApiPaths.Login, "game/login")]
    [InlineData(ApiPaths.UserInfo, "game/userInfo")]
    [InlineData(ApiPaths.SaveProgress, "game/prog/save")]
    [InlineData(ApiPaths.GameOver, "game/over")]
    [InlineData(ApiPaths.SaveStars, "game/prog/detail/save")]
    [InlineData(ApiPaths.GetStars, "game/get/prog/detail")]
    [InlineData(FormFields.GameNo, "gameNo")]
    [InlineData(FormFields.GameId, "gameId")]
    [InlineData(FormFields.StageNum, "stageNum")]
    [InlineData(FormFields.LoginPw, "loginPw")]
    [InlineData(FormFields.StarData, "starData")]
    [InlineData(ReplyFields.ProgDetailContent, "progDetailContent")]
    [InlineData(ReplyFields.IsGuest, "isGuest")]
    [InlineData(GameContract.ApiRoot, "/api/")]
    public void Wire_names_are_the_ones_peers_speak(string name, string expected) => Assert.Equal(expected, name);

    [Fact]
    public void Game_number_and_codes_are_the_ones_peers_speak()
    {
        Assert.Equal(4, GameContract.GameNumber);
        Assert.Equal((1, -1, -2, -3), (ReplyCodes.Ok, ReplyCodes.Refused, ReplyCodes.Fatal, ReplyCodes.BadRequest));
        // Duplicates are dropped before counting, so two entries sharing one text count once and
        // would hide a lost path no longer.
        Assert.Equal(6, ApiPaths.All.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(5, 6, true)]
    [InlineData(-1, 0, false)]
    [InlineData(6, 7, false)]
    public void A_zero_based_choice_is_sent_as_its_one_based_number(int index, int number, bool real)
    {
        // The conversions neither clamp nor throw outside the range: index 6 becomes 7 and comes
        // back as 6, and -1 becomes 0. Only IsNumber tells that 0 and 7 are not real choices.
        Assert.Equal(number, GameContract.ToNumber(index));
        Assert.Equal(index, GameContract.ToIndex(number));
        Assert.Equal(real, GameContract.IsNumber(number));
    }
}
