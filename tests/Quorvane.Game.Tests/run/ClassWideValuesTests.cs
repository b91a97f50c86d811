/*
 * Finds the game's static fields by reflection and holds them to their lifetime marks, so a newly
 * added field is tested without being listed here. One test demands exactly one mark on each
 * field; a theory then changes each assignable field, runs the resets below its level, which must
 * leave it alone, and then its own, which must restore it. The last test checks the same promise
 * in play, across a scene load. The fields are shared by the whole process, so the constructor and
 * Dispose both reset at the Session level.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Run;

/// <summary>Every class-wide value of the game, found by reflection, is marked with its lifetime and put back by its owner's reset.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ClassWideValuesTests : IDisposable
{
    private static readonly Type[] Marks = [typeof(ResetOnSceneLoadAttribute), typeof(ClearedByProgressResetAttribute), typeof(KeptAcrossScenesAttribute)];

    public ClassWideValuesTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Fact]
    public void Every_class_wide_value_of_the_game_carries_exactly_one_lifetime_mark()
    {
        // Readonly arrays and objects are checked too, since their contents can change although
        // the reference cannot.
        var unmarked = GameStatics()
            .Where(f => f.GetCustomAttributes().Count(a => Marks.Contains(a.GetType())) != 1)
            .Select(Describe)
            .ToList();

        Assert.True(unmarked.Count == 0, "Class-wide values without exactly one of [ResetOnSceneLoad], [ClearedByProgressReset], [KeptAcrossScenes]: " + string.Join(", ", unmarked));
        Assert.All(GameStatics(), f =>
        {
            var reason = f.GetCustomAttribute<KeptAcrossScenesAttribute>()?.Reason ?? f.GetCustomAttribute<ClearedByProgressResetAttribute>()?.Reason;
            if (!f.IsDefined(typeof(ResetOnSceneLoadAttribute))) Assert.False(string.IsNullOrWhiteSpace(reason), $"{Describe(f)} outlives a scene load without a reason");
        });
    }

    /// <summary>
    /// Readonly fields are left out because the theory assigns to the field. Names are passed
    /// rather than FieldInfo objects, and the test looks each one up again.
    /// </summary>
    public static TheoryData<string> Assignable =>
        [.. GameStatics().Where(f => !f.IsInitOnly && f.GetCustomAttributes().Any(a => Marks.Contains(a.GetType()))).Select(Describe)];

    [Theory]
    [MemberData(nameof(Assignable))]
    public void The_owner_s_reset_puts_the_value_back_at_the_level_its_mark_names_and_not_before(string name)
    {
        // Single needs the name to be unique. Describe leaves out the namespace, so two classes of
        // the same name with a field of the same name would throw here.
        var field = GameStatics().Single(f => Describe(f) == name);
        var initial = Snapshot(field.GetValue(null));
        var level = field.IsDefined(typeof(ResetOnSceneLoadAttribute)) ? StaticsReset.SceneLoad
            : field.IsDefined(typeof(ClearedByProgressResetAttribute)) ? StaticsReset.Progress
            : StaticsReset.Session;

        // Relies on the enum's order: SceneLoad, then Progress, then Session. A field marked for
        // scene loads skips the loop, one cleared by progress is tried against SceneLoad only, and
        // one kept across scenes against both lower levels.
        for (var earlier = StaticsReset.SceneLoad; earlier < level; earlier++)
        {
            var changed = Change(field);
            ClassWideValues.Reset(earlier);
            Assert.True(Same(changed, field.GetValue(null)), $"{name} is marked to outlive a {earlier} reset, but it does not");
        }
        var last = Change(field);
        ClassWideValues.Reset(level);
        Assert.True(Restored(initial, last, field.GetValue(null)), $"{name}: its owner's reset at the {level} level does not put it back");
    }

    [Fact]
    public void The_scene_after_a_run_starts_without_the_run_s_gun_in_any_class_wide_value()
    {
        var w = new World(store: FirstStartDone());
        w.Frames(2);
        w.StartRun();
        w.Seconds(0.5);
        // Shows that the run did set the guns; otherwise the nulls after the load would prove
        // nothing.
        Assert.NotNull(Coroutines.gun);
        Assert.NotNull(Gun.gunRight);

        w.Loop.LoadScene(World.SceneName);
        // The load asked for above is carried out in the loop's next frame, so the checks must
        // wait for it.
        w.Frame();

        Assert.Null(Coroutines.gun);
        Assert.Null(Gun.gunRight);
        Assert.Null(Gun.gunLeft);
        Assert.True(Gun.firstShot);
        Assert.Equal(2, w.LoadedScenes.Count);
    }

    private static MemoryPreferenceStore FirstStartDone()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        return store;
    }

    /// <summary>The static fields declared by the game's own code, public or private; a readonly value of a value type or a string cannot change.</summary>
    private static IEnumerable<FieldInfo> GameStatics() =>
        typeof(ClassWideValues).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !(f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string))))
            .Where(f => f.DeclaringType != typeof(ClassWideValues));

    private static string Describe(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    // Arrays are compared by their elements, as a reset may clear one in place.
    private static object? Snapshot(object? value) => value is Array a ? a.Clone() : value;

    /// <summary>
    /// Gives the field a different value and returns a snapshot of it. A filled array is changed in
    /// its first element and keeps its identity and length, so [0, 0] becomes [7, 0]; the returned
    /// copy stays as it was when a reset later clears the array in place.
    /// </summary>
    private static object? Change(FieldInfo field)
    {
        var value = field.GetValue(null);
        object? changed;
        if (value is Array array && array.Length > 0)
        {
            array.SetValue(Other(array.GetType().GetElementType()!, array.GetValue(0)), 0);
            changed = array;
        }
        else
        {
            changed = Other(field.FieldType, value);
        }
        field.SetValue(null, changed);
        return Snapshot(changed);
    }

    /// <summary>A value of the type that differs from the given one.</summary>
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(int)) return (int)value! + 7;
        if (type == typeof(float)) return (float)value! + 7f;
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(string)) return (string?)value + "x";
        // Takes the first member that differs from the current one, so an enum needs at least two
        // distinct values or First throws.
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().First(v => !Equals(v, value));
        if (type == typeof(Color)) return (Color)value! == new Color(1, 2, 3, 4) ? new Color(5, 6, 7, 8) : new Color(1, 2, 3, 4);
        if (type.IsArray)
        {
            // Reached from Change only for a null or empty array, which has no element to alter:
            // the new value is an array of one non-default element.
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Other(type.GetElementType()!, Default(type.GetElementType()!)), 0);
            return array;
        }
        if (type.IsValueType) return value is null ? Activator.CreateInstance(type) : null;
        // An object that is set becomes null; only a null field goes on to the lines below, which
        // must make an instance.
        if (value is not null && Nullable(type)) return null;
        if (typeof(Delegate).IsAssignableFrom(type)) return DoNothing(type);
        // No constructor runs, so the type needs no particular one and creating it has no side
        // effects. The object's fields are unset, which is enough because Same compares such
        // objects by reference.
        return RuntimeHelpers.GetUninitializedObject(Concrete(type));
    }

    // A delegate of the field's type that returns its type's default: a hook set by a host or a test.
    private static Delegate DoNothing(Type type)
    {
        // Builds a lambda with the parameters and return type of the delegate's Invoke method, so
        // that it fits whatever signature the field declares.
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static bool Nullable(Type type) => !type.IsValueType;

    private static Type Concrete(Type type)
    {
        if (!type.IsAbstract && !type.IsInterface) return type;
        // Named outright, so that the choice does not depend on which implementation the search
        // below meets first.
        if (type == typeof(IPreferenceStore)) return typeof(MemoryPreferenceStore);
        return type.Assembly.GetTypes().FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            ?? throw new InvalidOperationException($"No concrete {type.Name} to change the value to.");
    }

    /// <summary>
    /// Tells whether a value outlived a reset: arrays by length and elements, value types and
    /// strings by equality, and other objects only if they are the very same instance.
    /// </summary>
    private static bool Same(object? changed, object? now) => changed switch
    {
        Array a => now is Array b && a.Length == b.Length && a.Cast<object?>().SequenceEqual(b.Cast<object?>()),
        null => now is null,
        _ when changed.GetType().IsValueType || changed is string => Equals(changed, now),
        _ => ReferenceEquals(changed, now),
    };

    // A reset that builds a new object (an empty record) restores the value as long as the changed one is gone.
    private static bool Restored(object? initial, object? changed, object? now) => initial switch
    {
        Array a => now is Array b && a.Length == b.Length && a.Cast<object?>().SequenceEqual(b.Cast<object?>()),
        null => now is null,
        _ when initial.GetType().IsValueType || initial is string => Equals(initial, now),
        _ => now is not null && now.GetType() == initial.GetType() && !ReferenceEquals(now, changed),
    };
}
