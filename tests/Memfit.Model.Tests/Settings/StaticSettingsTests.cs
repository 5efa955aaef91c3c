using System.Numerics;
using System.Reflection;
using Memfit.Model;
using Memfit.Platform;
using B = Memfit.Model.StaticHelpers.Background;

namespace Memfit.Model.Tests.Settings;

public class StaticSettingsTests
{
    [Fact]
    public void WithoutALaunchTheNextGameIsAnEightByEightBlockPuzzleFromAClassicFactory()
    {
        // Nothing in this test assembly launches a game through the settings, so these are the first-use values.
        Assert.Equal((8, 8), (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight));
        Assert.Equal(CoreGame.GameMode.BlockPuzzle, StaticGameSettings.Mode);
        Assert.IsType<ClassicApplicationFactory>(StaticGameSettings.Factory);
        Assert.Null(StaticGameSettings.ChallengeParameters);
        Assert.Null(StaticGameSettings.CustomLevelParameters);
        Assert.Null(StaticGameSettings.CurrentGame);
        Assert.Equal(
            (true, false, false, false),
            (StaticGameSettings.PuzzleMode_ShapeOffset, StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape,
                StaticGameSettings.NonCanvasRenderMode, StaticGameSettings.OutOfMemory_LeftHandedUI));
        Assert.Equal([500, 1000, 2000], StaticGameSettings.CollectibleCost);
        Assert.NotNull(StaticGameSettings.Profile);
        Assert.Same(StaticGameSettings.Profile, StaticGameSettings.Profile);
    }

    [Theory]
    [InlineData(B.Grass, 0)]
    [InlineData(B.Desert, 1)]
    [InlineData(B.City, 2)]
    [InlineData(B.River, 3)]
    [InlineData(B.Canyon, 4)]
    [InlineData(B.CherryBlossoms, 5)]
    [InlineData(B.IceCave, 6)]
    [InlineData(B.Rainbow, 7)]
    [InlineData((B)8, -1)]
    [InlineData((B)(-1), -1)]
    public void SceneryIndex(B background, int index) =>
        Assert.Equal(index, StaticHelpers.GetBackgroundIndexForEnum(background));

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, GameServiceIds.achievement_set_1_completed)]
    [InlineData(2, GameServiceIds.achievement_set_2_completed)]
    [InlineData(3, GameServiceIds.achievement_set_3_completed)]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void WorldAchievement(int world, string achievement) =>
        Assert.Equal(achievement, StaticHelpers.AchievementForSet(world));

    [Fact]
    public void AProgressBarIsStretchedAcrossToTheShareDone()
    {
        var bar = new RectTransform { LocalScale = new Vector3(0.2f, 3f, 5f) };
        StaticHelpers.UpdateProgressBar(bar, 0.75f);
        Assert.Equal(new Vector3(0.75f, 1f, 0f), bar.LocalScale);
        StaticHelpers.UpdateProgressBar(null, 0.5f);
    }

    [Fact]
    public void TheNineServiceIdsAreSetAndDistinct()
    {
        var ids = typeof(GameServiceIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(9, ids.Count);
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.Equal(9, ids.Distinct().Count());
    }
}
