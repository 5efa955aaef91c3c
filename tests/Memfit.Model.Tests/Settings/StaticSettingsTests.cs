/*
 * Checks the static defaults a game starts from and the small lookup helpers around them. Static
 * settings keep what earlier tests wrote, so the defaults are read by reflection from a second
 * copy of the model assembly in its own load context. The other tests call the helpers directly,
 * including values outside the known range.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using B = Memfit.Model.GameSettings.StaticHelpers.Background;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.Settings;

public class StaticSettingsTests
{
    [Fact]
    public void WithoutALaunchTheNextGameIsAnEightByEightBlockPuzzleFromAClassicFactory()
    {
        // A second copy of the model, loaded apart, has the values of a fresh start whatever ran here before.
        var context = new AssemblyLoadContext("fresh start", isCollectible: true);
        try
        {
            // A type loaded in the other context is not the same type as the one this test was
            // compiled against, even with an equal name. Values are therefore read by property
            // name, and enum and factory are compared by their names instead of by cast.
            var settings = context.LoadFromAssemblyPath(typeof(StaticGameSettings).Assembly.Location).GetType(typeof(StaticGameSettings).FullName!)!;
            object? Read(string name) => settings.GetProperty(name)!.GetValue(null);

            Assert.Equal((8, 8), (Read(nameof(StaticGameSettings.BoardWidth)), Read(nameof(StaticGameSettings.BoardHeight))));
            Assert.Equal(nameof(CoreGame.GameMode.BlockPuzzle), Read(nameof(StaticGameSettings.Mode))!.ToString());
            Assert.Equal(nameof(ClassicApplicationFactory), Read(nameof(StaticGameSettings.Factory))!.GetType().Name);
            Assert.Null(Read(nameof(StaticGameSettings.ChallengeParameters)));
            Assert.Null(Read(nameof(StaticGameSettings.CustomLevelParameters)));
            Assert.Null(Read(nameof(StaticGameSettings.CurrentGame)));
            Assert.Equal(
                (true, false, false, false),
                (Read(nameof(StaticGameSettings.PuzzleMode_ShapeOffset)), Read(nameof(StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape)),
                    Read(nameof(StaticGameSettings.NonCanvasRenderMode)), Read(nameof(StaticGameSettings.OutOfMemory_LeftHandedUI))));
            // An int array comes from the runtime, which both contexts share, so this cast works
            // where one to a model type would fail.
            Assert.Equal([500, 1000, 2000], (int[])Read(nameof(StaticGameSettings.CollectibleCost))!);

            // The one profile starts with no hats, no coins and no counts.
            dynamic profile = Read(nameof(StaticGameSettings.Profile))!;
            Assert.Equal(0, (int)profile.Coins);
            Assert.Equal(0, (int)profile.AddOns.Count);
            Assert.Equal(0, (int)profile.ChallengeCounts.Count);
        }
        finally
        {
            // Runs after a failed assertion too. Unloading is completed once nothing refers to the
            // context any longer.
            context.Unload();
        }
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

    /// <summary>
    /// Worlds 1 to 3 have an achievement; numbers on either side of that range give the empty text
    /// instead of an exception.
    /// </summary>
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
        // The old scale is replaced as a whole: the share goes to x, while y becomes 1 and z
        // becomes 0 whatever they were. A null bar is accepted and does nothing.
        Assert.Equal(new Vector3(0.75f, 1f, 0f), bar.LocalScale);
        StaticHelpers.UpdateProgressBar(null, 0.5f);
    }

    [Fact]
    public void TheNineServiceIdsAreSetAndDistinct()
    {
        // Constants count as static fields, so reflection finds them without a list kept here. A
        // new public id changes the count of nine.
        var ids = typeof(GameServiceIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(9, ids.Count);
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.Equal(9, ids.Distinct().Count());
    }
}
