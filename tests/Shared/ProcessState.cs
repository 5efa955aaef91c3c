using System.Linq.Expressions;
using System.Reflection;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;
using Memfit.TestSupport;

namespace Memfit.Tests.Shared;

/// <summary>
/// The game's process-wide state, put back as a fresh start has it. Every static the game holds is
/// listed here with the reset that puts it back, one file per layer (linked into the test projects
/// that reference that layer), so fixtures call only <see cref="Reset"/>. Each test assembly also
/// resets after every test, and a test fails when a static of the game is listed nowhere.
/// </summary>
internal static partial class ProcessState
{
    private static readonly List<Entry> Entries = [];

    static ProcessState()
    {
        // A host left running by a test would keep its scene, and every static facade reads it.
        Register(() => GameHost.Current?.Dispose(), () => GameHost.Current);
        // The game installs its services at start-up; a test process installs doubles in their place.
        RegisterHidden(
            TestServices.InstallDoubles,
            asStartUpLeavesThem: true,
            typeof(PlatformServices),
            "_settings",
            "_cloud",
            "_cloudDatabase",
            "_authentication",
            "_gameServices",
            "_analytics",
            "_webPages",
            "_folderLock");
        Register(() => ReviewServices.Current = new LocalReviewService(), () => ReviewServices.Current);
        Register(() => GameRandom.Source = new SystemRandomSource(), () => GameRandom.Source);
        Register(() => MainThread.Queue = new MainThreadQueue(), () => MainThread.Queue);
        Register(() => Debug.Sink = message => Console.Error.WriteLine(message), () => Debug.Sink);
        Register(() => Font.Default = Font.BuiltIn, () => Font.Default);
        RegisterModel();
        RegisterGame();
    }

    /// <summary>The static fields and properties some reset here puts back.</summary>
    public static IEnumerable<MemberInfo> Covered => Entries.SelectMany(e => e.Members);

    /// <summary>The statics put back as the start-up of the game leaves them rather than as a new process has them.</summary>
    public static IEnumerable<MemberInfo> AsStartUpLeavesThem => Entries.Where(e => e.AsStartUpLeavesThem).SelectMany(e => e.Members);

    /// <summary>Puts every listed static back, the running host first (its teardown still runs game code).</summary>
    public static void Reset()
    {
        foreach (var entry in Entries)
        {
            entry.Reset();
        }
    }

    static partial void RegisterModel();

    static partial void RegisterGame();

    /// <summary>Lists a reset and the statics it puts back, named as reads such as <c>() =&gt; Type.Member</c>.</summary>
    private static void Register(Action reset, params Expression<Func<object?>>[] members) =>
        Entries.Add(new Entry(reset, [.. members.Select(MemberOf)]));

    /// <summary>Lists a reset, made through the public calls, of statics the code keeps private.</summary>
    private static void RegisterHidden(Action reset, bool asStartUpLeavesThem, Type owner, params string[] fields) =>
        Entries.Add(new Entry(
            reset,
            [.. fields.Select(f => owner.GetField(f, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new ArgumentException($"{owner.Name} has no static {f}"))],
            asStartUpLeavesThem));

    private static MemberInfo MemberOf(Expression<Func<object?>> read)
    {
        var body = read.Body is UnaryExpression { NodeType: ExpressionType.Convert } convert ? convert.Operand : read.Body;
        return body is MemberExpression { Expression: null, Member: var member }
            ? member
            : throw new ArgumentException($"Not a read of a static field or property: {read}", nameof(read));
    }

    private sealed record Entry(Action Reset, IReadOnlyList<MemberInfo> Members, bool AsStartUpLeavesThem = false);
}

/// <summary>Puts the process-wide state back after every test of the assembly it is applied to, fixture or none.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class ResetProcessStateAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => ProcessState.Reset();
}
