using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Quorvane.Engine.Scene;

/// <summary>Compiled field copies and field accessors, so copying state between objects of one type neither reflects nor boxes.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<FieldInfo, Func<object, object?>> Getters = new();
    private static readonly ConcurrentDictionary<FieldInfo, Action<object, object?>> Setters = new();

    /// <summary>A delegate that copies the given fields of one object to another of the same type.</summary>
    public static Action<object, object> CompileCopy(Type type, IReadOnlyList<FieldInfo> fields)
    {
        var method = new DynamicMethod($"Copy_{type.Name}", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    /// <summary>A compiled reader of a reference-typed field.</summary>
    public static Func<object, object?> Getter(FieldInfo field) => Getters.GetOrAdd(field, static f =>
    {
        var method = new DynamicMethod($"Get_{f.Name}", typeof(object), [typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    });

    /// <summary>A compiled writer of a reference-typed field (read-only fields included: a recycled copy is rebuilt in place).</summary>
    public static Action<object, object?> Setter(FieldInfo field) => Setters.GetOrAdd(field, static f =>
    {
        var method = new DynamicMethod($"Set_{f.Name}", null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    });

    /// <summary>Every instance field declared by the type and its bases up to, not including, the stop type.</summary>
    public static List<FieldInfo> InstanceFields(Type type, Type stopAt)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != stopAt; t = t.BaseType)
        {
            result.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return result;
    }
}
