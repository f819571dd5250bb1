/*
 * Checks the measured size, character count, registration and visibility switch of a
 * WorldTextLabel, using headless text metrics so the numbers are exact.
 */
using Orla.Tests.TestSupport;
using Orla.UI;

namespace Orla.Tests.UI;

public sealed class WorldTextLabelTests : EngineTest
{
    [Fact]
    public void Answer_label_sizes_its_block_in_world_units_and_shows_or_hides()
    {
        var label = SceneObject.Create("Answer").AddComponent<WorldTextLabel>();
        label.Text = "<color=#FFCC00>사과</color> apple";
        label.FontSize = 10f;

        // Headless metric: 2 wide + 6 narrow characters at 10 font pixels, 0.1 world units each.
        Assert.Equal(5f, label.WorldSize.X, 3);
        // One line is 1.2 × the font size high: 12 font pixels, or 1.2 world units.
        Assert.Equal(1.2f, label.WorldSize.Y, 3);
        // The colour tags don't count: two Hangul, a space and five letters.
        Assert.Equal(8, label.CharacterCount);
        Assert.Contains(label, WorldTextLabel.Active);

        label.Hide();
        Assert.False(label.Shown);
        label.Show();
        Assert.True(label.Shown);
    }
}
