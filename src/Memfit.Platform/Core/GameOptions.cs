namespace Memfit.Platform.Core;

/// <summary>
/// What the player asked for on the command line, parsed and checked once at start-up and handed
/// to the services and the window.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The data folder asked for; null: the environment variable, else the user's folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Start as a player who is not signed in.</summary>
    public bool Offline { get; init; }

    /// <summary>Keep the sound device closed.</summary>
    public bool NoAudio { get; init; }

    /// <summary>Stop after this many frames; null: run until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Where to write one picture as a PNG: the last of <see cref="Frames"/>, else the last frame
    /// before the game ends.
    /// </summary>
    public string? Screenshot { get; init; }
}
