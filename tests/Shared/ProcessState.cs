using Memfit.Model;
using Memfit.Shell;

namespace Memfit.Tests.Shared;

/// <summary>
/// The game's process-wide state, put back as a fresh start has it. Shared by the test projects
/// (linked into each), so a new static is reset in one place for every fixture.
/// </summary>
internal static class ProcessState
{
    /// <summary>The kept objects, the audio sources and the mute flag.</summary>
    public static void ResetShell()
    {
        TransitionController._instance = null;
        DoNotDestroy._instance = null;
        DoNotDestroy2._instance = null;
        StaticAudioSource.AudioSource = null;
        StaticAudioSource.BackgroundMusicAudioSource = null;
        StaticAudioSource.MuteAllSounds = false;
    }

    /// <summary>The shell, the sign-in flags, the game set-up and a profile with nothing in it (hats kept, none owned).</summary>
    public static void ResetGame()
    {
        ResetShell();
        ProfileInitializer.servicesInitialized = false;
        ProfileInitializer.userAuthenticated = false;
        StaticGameSettings.CurrentGame = null;
        StaticGameSettings.ChallengeParameters = null;
        StaticGameSettings.CustomLevelParameters = null;
        StaticGameSettings.Mode = CoreGame.GameMode.BlockPuzzle;
        (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (8, 8);
        StaticGameSettings.Factory = new ClassicApplicationFactory();

        // The one profile outlives every scene; each run starts from one with nothing in it.
        var profile = StaticGameSettings.Profile;
        foreach (var hat in profile.AddOns)
        {
            hat.Collected = false;
            hat.Equipped = false;
        }

        profile.SetCoins(0);
        profile.ChallengeCounts.Clear();
        profile.markDirty();
    }
}
