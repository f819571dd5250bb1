using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The star marks of the five levels of the chosen grade and main stage, on the lobby's sub-stage choice: three
/// marks per level, each shown exactly when the level's best count (<see cref="StarDataManager.StarDatas"/>)
/// exceeds its place. Refreshed when the component becomes active and after every star fetch.
/// </summary>
public sealed class StarActiveManager : BaseComponent
{
    /// <summary>Marks per level.</summary>
    public const int StarsPerLevel = 3;

    /// <summary>
    /// The 15 star marks, set in the scene: level l (0–4) and star k (0–2) at index l × 3 + k. Empty slots are skipped.
    /// </summary>
    public SceneObject?[] LevelStars = new SceneObject?[StarDataManager.MAX_LEVEL * StarsPerLevel];

    /// <summary>Each time it becomes active: shows the marks of the chosen stage.</summary>
    protected override void OnActivate() => InitStars();

    /// <summary>
    /// Shows the marks of <see cref="VlNetDataCenter.Grade"/> and <see cref="VlNetDataCenter.MainStage"/>; with no
    /// main stage chosen (or any choice outside the grid) every mark is hidden.
    /// </summary>
    public void InitStars()
    {
        int grade = (int)VlNetDataCenter.Grade;
        int mainStage = (int)VlNetDataCenter.MainStage;
        bool chosen = grade is >= 0 and < StarDataManager.MAX_GRADE && mainStage is >= 0 and < StarDataManager.MAX_STAGE;
        var grid = StarDataManager.StarDatas;
        for (int l = 0; l < StarDataManager.MAX_LEVEL; l++)
        {
            int stars = chosen ? grid[grade, mainStage, l] : 0;
            for (int k = 0; k < StarsPerLevel; k++)
            {
                int index = l * StarsPerLevel + k;
                if (LevelStars != null && index < LevelStars.Length && SceneObject.IsAlive(LevelStars[index]))
                    LevelStars[index]!.SetActive(k < stars);
            }
        }
    }
}
