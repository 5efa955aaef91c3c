/*
 * Sets up the gameplay harness on a headless host for each kind of game, lets its simple player
 * run for four seconds, then checks the active scene, the game's mode and size, and that points
 * were scored. Static state is reset before and after each case.
 */
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Scenes;

namespace Memfit.Tests.GameScreen.Screen;

/// <summary>The harness the frame benchmark runs: the game screen on its own, played by its simple player.</summary>
public sealed class GameplayHarnessTests : IDisposable
{
    private readonly HeadlessHost _host;

    public GameplayHarnessTests()
    {
        ProcessState.Reset();
        // A fixed seed deals the same shapes in each run, so whether the player scores does not
        // depend on chance.
        GameRandom.Source = new SystemRandomSource(3);
        _host = new HeadlessHost(1080, 1920);
    }

    public void Dispose()
    {
        // The host goes first, so that anything its teardown leaves in static state is cleared by
        // the reset after it.
        _host.Dispose();
        ProcessState.Reset();
    }

    [Theory]
    [InlineData("arcade6", CoreGame.GameMode.OutOfMemory, 6)]
    [InlineData("arcade5", CoreGame.GameMode.OutOfMemory, 5)]
    [InlineData("puzzle", CoreGame.GameMode.BlockPuzzle, 8)]
    [InlineData("challenge", CoreGame.GameMode.OutOfMemory, 6)]
    public void Each_kind_opens_the_game_screen_on_its_game_and_the_simple_player_scores(string kind, CoreGame.GameMode mode, int side)
    {
        // Tutorials are off because an open popup could stand in the way of the automatic play.
        new GameplayHarness { Kind = kind, NoTutorials = true, Autoplay = true }.Setup();
        _host.StepSeconds(4f);

        Assert.Equal(GameplayScene.SceneName, _host.ActiveScene.Name);
        var game = StaticGameSettings.CurrentGame;
        Assert.NotNull(game);
        Assert.Equal((mode, side, side), (game.Mode, game.Width, game.Height));
        Assert.True(game.Score > 0, $"the simple player scored nothing in a {kind} game");
    }
}
