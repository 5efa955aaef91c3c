using System.Numerics;

namespace Memfit.Model.GameSettings;

public class StaticHelpers
{
    /// <summary>The sceneries of the game screen and the levels.</summary>
    public enum Background
    {
        Grass = 0,
        Desert = 1,
        City = 2,
        River = 3,
        Canyon = 4,
        CherryBlossoms = 5,
        IceCave = 6,
        Rainbow = 7,
    }

    public StaticHelpers()
    {
    }

    /// <summary>The scenery's index, or -1 for a value that names no scenery.</summary>
    public static int GetBackgroundIndexForEnum(Background background)
    {
        var index = (int)background;
        return index is >= 0 and <= 7 ? index : -1;
    }

    /// <summary>The achievement for completing a level of a world, or "" for no such world.</summary>
    public static string AchievementForSet(int worldId) => worldId switch
    {
        1 => GameServiceIds.achievement_set_1_completed,
        2 => GameServiceIds.achievement_set_2_completed,
        3 => GameServiceIds.achievement_set_3_completed,
        _ => string.Empty,
    };

    /// <summary>Stretches the bar's rectangle horizontally to the share done.</summary>
    public static void UpdateProgressBar(RectTransform? progressBar, float progress)
    {
        if (progressBar == null)
        {
            return;
        }

        progressBar.LocalScale = new Vector3(progress, 1f, 0f);
    }
}
