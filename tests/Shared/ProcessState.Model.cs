/*
 * Adds the model layer's statics to the list that ProcessState puts back after a test. The static
 * constructor calls RegisterModel once, after the entry that disposes the running host, and Reset
 * later runs the entries in that same order. Each entry pairs a reset action with the members it
 * restores, and those members feed Covered.
 */
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;

namespace Memfit.Tests.Shared;

/// <summary>The model's statics: the sign-in flags, the hand-off to the next game and the one profile.</summary>
internal static partial class ProcessState
{
    static partial void RegisterModel()
    {
        // The reads are expression trees that are never run; MemberOf only takes the member from
        // each, unwrapping the boxing conversion a bool needs.
        Register(
            () => (ProfileInitializer.servicesInitialized, ProfileInitializer.userAuthenticated) = (false, false),
            () => ProfileInitializer.servicesInitialized,
            () => ProfileInitializer.userAuthenticated);
        // This list and the assignments in ResetGameSettings must change together, since Register
        // does not check that the reset sets what is listed.
        Register(
            ResetGameSettings,
            () => StaticGameSettings.CurrentGame,
            () => StaticGameSettings.ChallengeParameters,
            () => StaticGameSettings.CustomLevelParameters,
            () => StaticGameSettings.Mode,
            () => StaticGameSettings.BoardWidth,
            () => StaticGameSettings.BoardHeight,
            () => StaticGameSettings.Factory,
            () => StaticGameSettings.PuzzleMode_ShapeOffset,
            () => StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape,
            () => StaticGameSettings.NonCanvasRenderMode,
            () => StaticGameSettings.OutOfMemory_LeftHandedUI);
        Register(ResetProfile, () => StaticGameSettings.Profile);
        // A new picker sets the count of body colours back.
        Register(() => _ = new RandomColorPicker(), () => RandomColorPicker.NumberOfColors);
    }

    private static void ResetGameSettings()
    {
        StaticGameSettings.CurrentGame = null;
        StaticGameSettings.ChallengeParameters = null;
        StaticGameSettings.CustomLevelParameters = null;
        StaticGameSettings.Mode = CoreGame.GameMode.BlockPuzzle;
        (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (8, 8);
        // A new factory each time, so nothing held by the previous test's instance carries over.
        StaticGameSettings.Factory = new ClassicApplicationFactory();
        StaticGameSettings.PuzzleMode_ShapeOffset = true;
        StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = false;
        StaticGameSettings.NonCanvasRenderMode = false;
        StaticGameSettings.OutOfMemory_LeftHandedUI = false;
    }

    /// <summary>The one profile outlives every scene; a fresh start has no hats catalogued, no coins and no counts.</summary>
    private static void ResetProfile()
    {
        // The instance stays and only its contents change, so references taken earlier see the
        // emptied profile too.
        var profile = StaticGameSettings.Profile;
        profile.AddOns.Clear();
        profile.SetCoins(0);
        profile.ChallengeCounts.Clear();
        profile.markDirty();
    }
}
