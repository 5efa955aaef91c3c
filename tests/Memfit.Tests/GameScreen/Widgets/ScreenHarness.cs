using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen;

/// <summary>
/// A headless game with in-memory settings, a recording review flow and an effects source, for the
/// widget, popup and summary tests. Everything process-wide it touches is put back on dispose.
/// </summary>
internal sealed class ScreenHarness : IDisposable
{
    public const float Frame = 0.02f;

    private static int _scenes;

    public ScreenHarness()
    {
        ProcessState.Reset();
        Host = new HeadlessHost();
        PlatformServices.Settings = Settings;
        ReviewServices.Current = Review;
        foreach (var key in ChallengeKeys)
        {
            StaticGameSettings.Profile.SetChallengeCount(key, 0);
        }
    }

    public static readonly string[] ChallengeKeys = ["challenge_infected", "challenge_unstable", "challenge_multithreaded", "challenge_arrowhead"];

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; } = new();

    public ScriptedReviewService Review { get; } = new();

    public Transform Canvas { get; private set; } = null!;

    /// <summary>The one-shots played so far.</summary>
    public List<SoundClip> OneShots => Host.RecordingAudio.Played.Where(p => p.OneShot).Select(p => p.Clip).ToList();

    /// <summary>Builds a scene with a canvas and an effects source, runs its first frame and returns what the build made.</summary>
    public T Load<T>(Func<Transform, T> build)
    {
        T made = default!;
        var name = $"Test{++_scenes}";
        SceneManager.RegisterScene(name, _ =>
        {
            var holder = new GameObject("Audio");
            holder.AddComponent<AudioSource>();
            holder.AddComponent<StaticAudioSource>();
            Canvas = Memfit.Platform.Engine.UI.Canvas.CreateRoot("Canvas").Transform;
            made = build(Canvas);
        });
        Host.LoadSceneNow(name);
        return made;
    }

    /// <summary>Steps in short frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>Runs frames one by one and records the value read after each, keeping only changes.</summary>
    public List<T> Watch<T>(float seconds, Func<T> read)
    {
        var seen = new List<T> { read() };
        var frames = (int)Math.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            var v = read();
            if (!EqualityComparer<T>.Default.Equals(v, seen[^1]))
            {
                seen.Add(v);
            }
        }

        return seen;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }

    public static GameObject Ui(string name, Transform parent) => GameObject.CreateUI(name, parent);

    public static Text Label(string name, Transform parent)
    {
        var text = Ui(name, parent).AddComponent<Text>();
        text.Value = "-";
        return text;
    }

    public static Image Picture(string name, Transform parent) => Ui(name, parent).AddComponent<Image>();
}
