/*
 * Checks when a scene load takes effect, which objects it destroys, and what happens to everything
 * once a second host is created. The constructor registers two scenes whose builder, Build, makes
 * one root object with a Probe that writes its hooks to _log. SceneManager.LoadScene only queues a
 * load for the next frame, while the host's LoadSceneNow has replaced the scene by the time it
 * returns. Objects passed to DontDestroyOnLoad move to the host's KeptScene and outlive loads, but
 * not the host.
 */
using System.Collections;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Tests.Engine;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public SceneTests()
    {
        SceneManager.RegisterScene("Menu", _ => Build("menu"));
        SceneManager.RegisterScene("Shop", _ => Build("shop"));
    }

    public void Dispose() => _host.Dispose();

    private void Build(string name)
    {
        var go = new GameObject(name);
        var probe = go.AddComponent<Probe>();
        _log.Add($"{name}:built");
        // Setting the log after AddComponent is early enough here, because the hooks of objects
        // made by a scene builder wait until the builder returns. Awake therefore reaches _log and
        // not Probe.Shared.
        probe.Log = _log;
    }

    [Fact]
    public void LoadTakesEffectAtTheNextFrameAndAwakeWaitsForTheBuild()
    {
        SceneManager.LoadScene("Menu");
        Assert.Equal(string.Empty, SceneManager.GetActiveScene().Name);
        _host.Step(HeadlessHost.Frame);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        // The build and all four hooks, Update included, happen within the one frame that performs
        // the load.
        Assert.Equal(["menu:built", "menu:Awake", "menu:OnEnable", "menu:Start", "menu:Update"], _log);
    }

    [Fact]
    public void LoadingAnotherSceneDestroysTheOldOnesObjectsButNotKeptOnes()
    {
        _host.LoadSceneNow("Menu");
        var kept = new GameObject("kept");
        var keptProbe = kept.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(kept);
        var menu = SceneManager.GetActiveScene();
        // Removes the entries from building and starting the menu, so that indexes 0 and 1 below
        // are its teardown hooks. The kept probe was made outside Build and writes to
        // Probe.Shared, so it adds nothing here.
        _log.Clear();

        _host.LoadSceneNow("Shop");
        Assert.Equal("menu:OnDisable", _log[0]);
        Assert.Equal("menu:OnDestroy", _log[1]);
        Assert.False(menu.IsLoaded);
        Assert.False(kept.IsDestroyed);
        Assert.Same(_host.KeptScene, kept.Scene);
        Assert.True(keptProbe.IsActiveAndEnabled);
    }

    [Fact]
    public void ReloadingTheActiveSceneBuildsItAfresh()
    {
        _host.LoadSceneNow("Menu");
        // The reference is taken before the reload because the new object has the same name and
        // could not be told apart by lookup afterwards.
        var first = SceneManager.GetActiveScene().FindRoot("menu");
        _host.LoadSceneNow("Menu");
        var second = SceneManager.GetActiveScene().FindRoot("menu");
        Assert.True(first!.IsDestroyed);
        Assert.NotNull(second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, _log.Count(l => l == "menu:built"));
    }

    [Fact]
    public void RoutinesAndInvocationsOfKeptObjectsSurviveLoadsAndTheSceneOnesEnd()
    {
        _host.LoadSceneNow("Menu");
        var kept = new GameObject("kept").AddComponent<Owner>();
        EngineObject.DontDestroyOnLoad(kept);
        var local = new GameObject("local").AddComponent<Owner>();
        int keptSteps = 0, localSteps = 0, keptTicks = 0, localTicks = 0;
        // Taking a delegate lets one iterator advance different captured counters; the returned
        // number is ignored.
        IEnumerator Count(Func<int> step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        kept.StartCoroutine(Count(() => keptSteps++));
        local.StartCoroutine(Count(() => localSteps++));
        kept.InvokeRepeating(() => keptTicks++, 0.1f, 0.1f);
        local.InvokeRepeating(() => localTicks++, 0.1f, 0.1f);
        _host.LoadSceneNow("Shop");
        // The counts are taken after the load, so steps made while loading do not matter and only
        // the following second is judged.
        var (k, l, kt, lt) = (keptSteps, localSteps, keptTicks, localTicks);
        _host.StepSeconds(1f);
        Assert.True(keptSteps > k + 50);
        // Ticks every 0.1 s ideally come to 10 in one second; accepting 9 leaves room for rounding
        // at the edge.
        Assert.True(keptTicks >= kt + 9);
        Assert.Equal(l, localSteps);
        Assert.Equal(lt, localTicks);
    }

    [Fact]
    public void ANewHostEndsTheObjectsOfTheOldOne()
    {
        _host.LoadSceneNow("Menu");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var sceneObject = SceneManager.GetActiveScene().FindRoot("menu")!;
        _log.Clear();

        // Creating the host is the action under test: it ends the old host's objects, kept ones
        // too, and becomes GameHost.Current. The old host is disposed again after the test, so
        // Dispose has to accept a host that was already replaced.
        using var next = new HeadlessHost();
        Assert.True(kept.IsDestroyed);
        Assert.True(sceneObject.IsDestroyed);
        Assert.Equal(["menu:OnDisable", "menu:OnDestroy"], _log);
        Assert.Same(next, GameHost.Current);
        Assert.Throws<ObjectDisposedException>(() => _host.Step(HeadlessHost.Frame));
    }

    [Fact]
    public void UnknownSceneIsReported()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message, StringComparison.Ordinal);
        // The name is checked during the call, and a refused load must leave nothing pending for
        // the next frame.
        Assert.Null(SceneManager.PendingSceneName);
    }

    [Fact]
    public void FirstKeptObjectWinsAndLaterCopiesRemoveThemselvesInTheirFirstFrame()
    {
        SceneManager.RegisterScene("Kept", _ => new GameObject("keeper").AddComponent<Keeper>());
        _host.LoadSceneNow("Kept");
        var first = Keeper.Instance;
        _host.LoadSceneNow("Kept");
        _host.LoadSceneNow("Kept");
        Assert.NotNull(first);
        Assert.Same(first, Keeper.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(_host.KeptScene.RootObjects, go => !go.IsDestroyed);
        // Two later loads each built another keeper. A count of 1 shows that those copies were
        // destroyed before their Start could run.
        Assert.Equal(1, Keeper.Starts);
        // Static state outlives the test instance, so it is reset by hand for whatever runs next
        // in the process.
        Keeper.Instance = null;
        Keeper.Starts = 0;
    }

    private sealed class Keeper : Component
    {
        public static Keeper? Instance { get; set; }

        public static int Starts { get; set; }

        protected override void Awake()
        {
            if (Instance is null)
            {
                Instance = this;
            }
            else
            {
                Destroy(GameObject);
            }

            // Reached by copies as well, since Destroy does not leave the method. A copy thus also
            // moves to the kept scene, and the test counts only roots that are not destroyed.
            DontDestroyOnLoad(GameObject);
        }

        protected override void Start() => Starts++;
    }
}
