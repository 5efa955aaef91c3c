/*
 * Uses reflection to compare the game's static state with what ProcessState says it resets. One
 * test finds the changeable statics and demands that each is either covered or exempt; a theory
 * changes covered members one at a time and resets them; another compares the values after a reset
 * with those in separately loaded copies of the assemblies. Members are matched by text: Key folds
 * a generic type into its definition, while Label keeps closed generic types apart. The tests
 * write to real process-wide statics, so the reset is also what cleans up after them.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Memfit.Content;
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Engine.Routines;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;
using Memfit.Scenes;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>
/// Every static of the game that a test could change is put back by <see cref="ProcessState.Reset"/>,
/// so one test cannot leak into the next; the few left out are caches that are the same for every test.
/// </summary>
public class ProcessStateTests
{
    /// <summary>
    /// One type from each assembly stands for the whole of it. The scan for statics, the test for
    /// the game's own classes and the fresh copies all go by this list, so statics of an assembly
    /// not listed here go unchecked.
    /// </summary>
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(GameRandom).Assembly,
        typeof(StaticGameSettings).Assembly,
        typeof(StaticAudioSource).Assembly,
        typeof(RaylibPlatform).Assembly,
    ];

    /// <summary>Statics no reset touches, each with the reason a test cannot see another test through it.</summary>
    private static readonly Dictionary<string, string> Exempt = new()
    {
        [Key(typeof(ArtSprites), "_packed")] = "the atlas of the code-drawn art is packed once; the art is the same for every test",
        [Key(typeof(Memfit.Menus.GameStartup), "_art")] = "the one background packing of that same atlas",
        [Key(typeof(MainMenuScene), "_intro")] = "an animator controller built once and never changed after",
        [Key(typeof(ShellObjects), "_zoom")] = "an animator controller built once and never changed after",
        [Key(typeof(ShellObjects), "_blink")] = "an animator controller built once and never changed after",
        [Key(typeof(Memfit.Menus.MenuTemplates), "_checkmark")] = "an animator controller built once and never changed after",
        [Key(typeof(Coroutine), "Finished")] = "the routine handed out for one that ends at once; it is done and nothing can start it again",
        [Key(typeof(Font), nameof(Font.BuiltIn))] = "only the window's back end writes it, with its handle for the font; one window per process",
        [Key(typeof(ScreenTransitionShader), nameof(ScreenTransitionShader.Shader))] = "only the window's back end writes it, with its compiled shader; one window per process",
        [Key(typeof(RaylibTexture), "_pictureBytes")] = "the one window's count of the picture bytes it holds on the GPU, kept by its uploads and frees",
        ["Memfit.Platform.Raylib.XDisplay._last"] = "the answer for one DISPLAY value, asked again whenever the value differs",
        [Key(typeof(RaylibPlatform), "_open")] = "the one window of the process, opened and closed by the window tests' collection fixture",
    };

    [Fact]
    public void Every_static_the_game_can_change_is_reset_or_exempt_with_a_reason()
    {
        // Both sides are reduced to the same text keys, because the scan yields fields while the
        // covered list may name properties.
        var changeable = ChangeableStatics().Select(f => MemberKey(f)).ToHashSet();
        var covered = ProcessState.Covered.Select(m => Key(m.DeclaringType!, m.Name)).ToHashSet();

        var uncovered = changeable.Except(covered).Except(Exempt.Keys).Order().ToList();
        Assert.True(uncovered.Count == 0, "Not reset by ProcessState: " + string.Join(", ", uncovered));
        // An exemption whose field was renamed, removed or made constant fails here, so the list
        // cannot gather dead entries.
        var stale = Exempt.Keys.Except(changeable).Order().ToList();
        Assert.True(stale.Count == 0, "Exempt but no longer a changeable static: " + string.Join(", ", stale));
        // A static is either reset or exempt; being in both would make its stated reason untrue.
        Assert.Empty(Exempt.Keys.Intersect(covered));
    }

    /// <summary>
    /// Read-only fields and properties without a setter are left out, since the theory has to
    /// assign a new value. Labels rather than members are passed as the test data, and they are
    /// turned back into members inside the test.
    /// </summary>
    public static TheoryData<string> CoveredMembers => [.. ProcessState.Covered.Where(m => m is FieldInfo { IsInitOnly: false } or PropertyInfo { CanWrite: true }).Select(Label)];

    /// <summary>Each listed static, set to something else, is back after a reset (a new object of the same kind, for objects).</summary>
    [Theory]
    [MemberData(nameof(CoveredMembers))]
    public void A_changed_static_is_put_back_by_the_reset(string key)
    {
        // Single needs labels to be unique, which is why they carry the closed generic type: two
        // closed forms of one generic type would share a Key.
        var member = ProcessState.Covered.Single(m => Label(m) == key);
        var field = member as FieldInfo ?? BackingField((PropertyInfo)member);
        // Resetting first makes the baseline independent of whatever an earlier test left behind.
        ProcessState.Reset();
        var fresh = field.GetValue(null);

        // For a baseline that is a non-null object other than an array this is null, so the later
        // NotSame check then demands that the reset has put an object back.
        var changed = Changed(field.FieldType, fresh);
        field.SetValue(null, changed);
        ProcessState.Reset();
        var after = field.GetValue(null);

        // Values must be equal. Objects need only be a different instance from the changed one and
        // of the baseline's type, or null if the baseline was null; arrays must also match item by
        // item, which catches a wrong length.
        if (field.FieldType.IsValueType)
        {
            Assert.Equal(fresh, after);
        }
        else
        {
            Assert.NotSame(changed, after);
            Assert.Equal(fresh?.GetType(), after?.GetType());
            if (fresh is Array freshArray)
            {
                Assert.Equal(freshArray, (Array)after!);
            }
        }
    }

    /// <summary>The reset gives each static the value a new process starts with, read from copies of the game's assemblies loaded apart.</summary>
    [Fact]
    public void The_reset_values_are_those_of_a_fresh_start()
    {
        ProcessState.Reset();
        // Statics belong to the loaded assembly, so copies in a context of their own run their
        // initialisers afresh, whatever this process has already done to its own.
        var context = new AssemblyLoadContext("fresh start", isCollectible: true);
        try
        {
            var copies = GameAssemblies.ToDictionary(a => a, a => context.LoadFromAssemblyPath(a.Location));
            var differing = new List<string>();
            // Members that start-up sets after the initialisers have run are skipped below,
            // because the untouched copies would not show those values.
            var started = ProcessState.AsStartUpLeavesThem.ToHashSet();
            foreach (var member in ProcessState.Covered.Where(m => m is FieldInfo { IsInitOnly: false } or PropertyInfo { CanWrite: true }).Where(m => !started.Contains(m)))
            {
                var field = member as FieldInfo ?? BackingField((PropertyInfo)member);
                // The field is looked up by name on the copied type, as a FieldInfo from the
                // running assembly would read the running assembly's static instead.
                var fresh = InCopy(field.DeclaringType!, copies)
                    .GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(null);
                // Values are compared as text because a type and its copy are different types to
                // the runtime: even the same enum member from each would not be equal.
                if (Describe(fresh) != Describe(field.GetValue(null)))
                {
                    differing.Add($"{Key(field.DeclaringType!, member.Name)}: {Describe(field.GetValue(null))} after the reset, {Describe(fresh)} at a fresh start");
                }
            }

            Assert.True(differing.Count == 0, string.Join("; ", differing));
        }
        finally
        {
            // Unloading is done in finally so that a failed assertion also lets the copies go.
            context.Unload();
        }
    }

    /// <summary>The same type in the copies (a generic one made of the copies of its arguments).</summary>
    private static Type InCopy(Type type, Dictionary<Assembly, Assembly> copies) =>
        type.IsConstructedGenericType
            ? InCopy(type.GetGenericTypeDefinition(), copies).MakeGenericType([.. type.GenericTypeArguments.Select(t => InCopy(t, copies))])
            : copies.TryGetValue(type.Assembly, out var copy) ? copy.GetType(type.FullName!)! : type;

    /// <summary>A value as text: a number, a flag or a name as it is, an array by its items, an object by its kind.</summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        Array a => $"[{string.Join(", ", a.Cast<object?>().Select(Describe))}]",
        _ when value.GetType().IsValueType => value.ToString()!,
        _ => value.GetType().FullName!,
    };

    [Fact]
    public void The_one_profile_is_put_back_empty()
    {
        // The reference is taken before the reset and checked after it, so this very object has to
        // be emptied; swapping in a new profile would leave it full and fail.
        var profile = StaticGameSettings.Profile;
        profile.AddOns.Add(new PlayerProfile.CollectibleAddOn { Name = "cap", Collected = true, Equipped = true });
        profile.SetCoins(300);
        profile.SetChallengeCountWithoutPersisting("challenge_unstable", 4);
        // Proves that the add-on counts as equipped first, so the empty result after the reset
        // means something.
        Assert.NotEmpty(profile.GetEquippedAddOns());

        ProcessState.Reset();

        Assert.Empty(profile.AddOns);
        Assert.Equal(0, profile.Coins);
        Assert.Empty(profile.ChallengeCounts);
        Assert.Empty(profile.GetEquippedAddOns());
    }

    /// <summary>A value unlike <paramref name="value"/>: flipped, moved on, or another object (none for an object).</summary>
    private static object? Changed(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        float f => f + 1f,
        Vector2 v => v + Vector2.One,
        Vector3 v => v + Vector3.One,
        Enum e => Enum.GetValues(type).Cast<object>().First(other => !other.Equals(e)),
        Array a => Array.CreateInstance(type.GetElementType()!, a.Length + 1),
        null when type == typeof(GameHost) => new HeadlessHost(),
        null when type == typeof(DataFolderLock) => DataFolderLock.Acquire(Directory.CreateTempSubdirectory("memfit-lock-").FullName),
        null => RuntimeHelpers.GetUninitializedObject(type),
        _ when type.IsValueType => throw new InvalidOperationException($"No changed value for {type.Name}; add one here."),
        _ => null,
    };

    /// <summary>
    /// Relies on the compiler's naming: a property Coins is stored in
    /// "&lt;Coins&gt;k__BackingField". A property with a hand-written body has no such field and
    /// throws, rather than being passed over.
    /// </summary>
    private static FieldInfo BackingField(PropertyInfo property) =>
        property.DeclaringType!.GetField($"<{property.Name}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException($"{property.Name} is not an auto-property.");

    /// <summary>
    /// Constants are dropped. A read-only static stays only if the object it refers to can itself
    /// change. DeclaredOnly lists each field under the type that declares it, not again under
    /// derived types.
    /// </summary>
    private static IEnumerable<FieldInfo> ChangeableStatics() =>
        from assembly in GameAssemblies
        from type in assembly.GetTypes()
        where !IsCompilerMade(type)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && (!field.IsInitOnly || HoldsChangingGameObject(field.FieldType))
        select field;

    /// <summary>A class of the game's own whose instances have fields that can be assigned after construction.</summary>
    private static bool HoldsChangingGameObject(Type type)
    {
        // Structs, interfaces and framework classes stop here, so a read-only static of such a
        // type is not counted as changeable.
        if (!type.IsClass || !GameAssemblies.Contains(type.Assembly))
        {
            return false;
        }

        // Private fields of a base class are not returned for the derived type, so each level is
        // asked in turn until the chain leaves the game's assemblies.
        for (var t = type; t is not null && GameAssemblies.Contains(t.Assembly); t = t.BaseType)
        {
            if (t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Skips types such as lambda closures, whose static caches are generated and have no name a
    /// reset could list.
    /// </summary>
    private static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<');

    /// <summary>
    /// Turns "&lt;Coins&gt;k__BackingField" into Coins, so that a scanned field gets the same key
    /// as the property listed in ProcessState.Covered.
    /// </summary>
    private static string MemberKey(FieldInfo field)
    {
        // An auto-property's backing field is named "<Name>k__BackingField".
        var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)] : field.Name;
        return Key(field.DeclaringType!, name);
    }

    // Each closed generic type has statics of its own.
    private static string Label(MemberInfo member) => $"{member.DeclaringType}.{member.Name}";

    // A generic type's statics are named once, by its definition.
    private static string Key(Type type, string member) =>
        $"{(type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type).FullName}.{member}";
}
