using System.Collections;

namespace Memfit.Platform.Tests.Engine;

/// <summary>A component that writes its hooks into a shared log as "name:Hook".</summary>
internal class Probe : Component
{
    /// <summary>The log new probes write to (Awake runs inside AddComponent, before a property could be set).</summary>
    public static List<string> Shared { get; set; } = [];

    public List<string> Log { get; set; } = Shared;

    public Func<IEnumerator>? OnStartRoutine { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    protected override void Awake()
    {
        Log.Add($"{GameObject.Name}:Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Log.Add($"{GameObject.Name}:OnEnable");

    protected override void Start()
    {
        Log.Add($"{GameObject.Name}:Start");
        if (OnStartRoutine is not null)
        {
            StartCoroutine(OnStartRoutine());
        }
    }

    protected override void Update() => Log.Add($"{GameObject.Name}:Update");

    protected override void OnDisable() => Log.Add($"{GameObject.Name}:OnDisable");

    protected override void OnDestroy() => Log.Add($"{GameObject.Name}:OnDestroy");
}

/// <summary>A plain component to own routines and invocations in tests.</summary>
internal sealed class Owner : Component
{
}
