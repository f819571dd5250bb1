using System.Globalization;
using Orla;
using Orla.UI;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// The player's stars on the lobby's choices, from the grid of <see cref="StarDataManager.StarDatas"/>: on the
/// sub-stage choice the marks of the six levels of the chosen grade and main stage (three per level, each shown
/// exactly when the level's best count exceeds its place), and on the main-stage choice each stage's sum over its
/// levels ("7 / 18"). A choice carries one component with the marks or the labels it has. Only a signed-in pupil's
/// stars count: with the lobby's session a guest's, or none, every mark is hidden and every sum is 0. Refreshed
/// when the component becomes active, after every star fetch and by the lobby while its choice is open. Main
/// thread only.
/// </summary>
public sealed class StarActiveManager : BaseComponent
{
    /// <summary>Marks per level: the most stars a level earns.</summary>
    public const int StarsPerLevel = StarGrid.MaxStars;

    /// <summary>
    /// The 18 star marks, set in the scene: level l (0–5) and star k (0–2) at index l × 3 + k. Empty slots are skipped.
    /// </summary>
    public SceneObject?[] LevelStars = new SceneObject?[StarGrid.Levels * StarsPerLevel];

    /// <summary>
    /// Per main stage (0–5), the label of its stars for the chosen grade, "7 / 18", set in the scene; empty slots
    /// are skipped. A label is rewritten only when its number changes.
    /// </summary>
    public TextLabel?[] StageStarTexts = new TextLabel?[StarGrid.Stages];

    private readonly int[] _shownSums = Enumerable.Repeat(-1, StarGrid.Stages).ToArray();

    /// <summary>Each time it becomes active: shows the stars of the chosen grade and main stage.</summary>
    protected override void OnActivate() => InitStars();

    /// <summary>
    /// Shows the marks of <see cref="VlNetDataCenter.Grade"/> and <see cref="VlNetDataCenter.MainStage"/> and the
    /// sums of that grade's stages; with no main stage chosen (or any choice outside the grid) every mark is hidden.
    /// </summary>
    public void InitStars()
    {
        int grade = (int)VlNetDataCenter.Grade;
        int mainStage = (int)VlNetDataCenter.MainStage;
        bool counted = VlWindow_Lobby.Session is { IsLogin: true, IsGuestLogin: false };
        for (int l = 0; l < StarGrid.Levels; l++)
        {
            int stars = counted ? StarsOf(grade, mainStage, l) : 0;
            for (int k = 0; k < StarsPerLevel; k++)
            {
                int index = l * StarsPerLevel + k;
                if (LevelStars != null && index < LevelStars.Length && SceneObject.IsAlive(LevelStars[index]))
                    LevelStars[index]!.SetActive(k < stars);
            }
        }

        for (int s = 0; StageStarTexts != null && s < StageStarTexts.Length && s < StarGrid.Stages; s++)
        {
            var label = StageStarTexts[s];
            if (label is null || !SceneObject.IsAlive(label))
                continue;
            int sum = 0;
            for (int l = 0; l < StarGrid.Levels && counted; l++)
                sum += StarsOf(grade, s, l);
            if (_shownSums[s] == sum)
                continue;
            _shownSums[s] = sum;
            label.Text = sum.ToString(CultureInfo.InvariantCulture) + " / " + StarGrid.MaxStageStars.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int StarsOf(int grade, int mainStage, int level)
    {
        var grid = StarDataManager.StarDatas;
        return StarGrid.Contains(grade, mainStage, level) ? StarGrid.Clamp(grid[grade, mainStage, level]) : 0;
    }
}
