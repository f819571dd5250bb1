/*
 * Checks that the confirmation popup serves one request at a time, by recording which actions its
 * buttons run.
 */
using Kesto.Vellora;

namespace Vellora.Tests.game.windows;

/// <summary>The one confirmation popup.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class PopupManagerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void An_open_popup_ignores_a_second_open_and_a_closed_one_forgets_its_actions()
    {
        var popup = ServerScene.AddPopup();
        var ran = new List<string>();
        Assert.False(popup.IsOpen);

        popup.PopupOpen(true, "first", () => ran.Add("confirm 1"), () => ran.Add("cancel 1"));
        // This call is dropped whole, with its text, its hidden cancel button and its action,
        // because the popup is already open.
        popup.PopupOpen(false, "second", () => ran.Add("confirm 2"), null);
        popup.ConfirmButton();
        popup.CancelButton();

        // Neither button closes the popup; that takes ClosePopup.
        Assert.True(popup.IsOpen);
        Assert.Equal("first", popup.message!.Text);
        Assert.True(popup.cancelButton!.ActiveSelf);
        Assert.Equal(new[] { "confirm 1", "cancel 1" }, ran);

        popup.ClosePopup();
        Assert.False(popup.IsOpen);
        // Opened without a cancel action, so the press on cancel below must add nothing; "cancel
        // 1" from the first opening would appear here if closing kept it.
        popup.PopupOpen(false, "third", () => ran.Add("confirm 3"), null);
        popup.ConfirmButton();
        popup.CancelButton();

        Assert.Equal("third", popup.message.Text);
        Assert.False(popup.cancelButton.ActiveSelf);
        Assert.Equal(new[] { "confirm 1", "cancel 1", "confirm 3" }, ran);
        Assert.Same(popup, PopupManager.Instance);
    }
}
