using System.Numerics;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>
/// A headless game with the shell's kept objects: a first scene "Boot" that makes the audio
/// holder and the transition controller, and two screens with a full-screen button each that
/// counts the presses it receives.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    public ShellFixture(int width = 1080, int height = 1920, bool withController = true)
    {
        ProcessState.Reset();
        Host = new HeadlessHost(width, height);
        SceneManager.RegisterScene("Boot", _ =>
        {
            ShellObjects.CreateAudioHolder();
            if (withController)
            {
                ShellObjects.CreateTransitionController();
            }
        });
        SceneManager.RegisterScene("Main Menu", _ => BuildScreen("Main Menu"));
        SceneManager.RegisterScene("Gameplay", _ => BuildScreen("Gameplay"));
        Host.LoadSceneNow("Boot");
    }

    public HeadlessHost Host { get; }

    public Dictionary<string, int> Builds { get; } = [];

    public Dictionary<string, int> Presses { get; } = [];

    /// <summary>Extra objects a test wants in every screen it builds.</summary>
    public Action<string>? ExtraBuild { get; set; }

    public TransitionController Controller => TransitionController._instance!;

    public Material Material => Controller.TransitionImage!.Material!;

    public float Percentage => Material.GetFloat("_Percentage");

    public string Active => SceneManager.GetActiveScene().Name;

    /// <summary>Presses the middle of the screen and says whether the screen's button got it.</summary>
    public bool PressReachesScreen()
    {
        var before = Presses.GetValueOrDefault(Active);
        Host.Click(new Vector2(Host.HeadlessRenderer.ScreenWidth / 2f, Host.HeadlessRenderer.ScreenHeight / 2f));
        return Presses.GetValueOrDefault(Active) > before;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }

    private void BuildScreen(string name)
    {
        Builds[name] = Builds.GetValueOrDefault(name) + 1;
        var root = GameObject.CreateUI(name + " canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var buttonObject = GameObject.CreateUI("Button", root.Transform);
        buttonObject.AddComponent<Image>();
        buttonObject.RectTransform!.Stretch();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => Presses[name] = Presses.GetValueOrDefault(name) + 1);
        ExtraBuild?.Invoke(name);
    }
}
