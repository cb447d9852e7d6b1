using System.Reflection;

namespace Shopkeeper.Engine.Data;

/// <summary>Reads, writes, construction and calls of members found by reflection, made without generating code at
/// run time: a field is read and written through its <see cref="FieldInfo"/> (as fast as a compiled delegate on this
/// runtime, with nothing to compile), a property's accessors and a called method are bound once to a typed delegate
/// of a small generic helper. Compiling an expression or letting reflection emit its invoke stub costs an optimising
/// compile per member, and a level's load touches hundreds of members.</summary>
internal static class Accessors
{
    public static Func<object, object?> Getter(MemberInfo member) => member switch
    {
        FieldInfo f => f.GetValue,
        PropertyInfo p when Bound(p) is { } typed => typed.Get,
        PropertyInfo p => p.GetValue,
        _ => throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member)),
    };

    public static Action<object, object?> Setter(MemberInfo member) => member switch
    {
        FieldInfo f => f.SetValue,
        PropertyInfo p when Bound(p) is { } typed => typed.Set,
        PropertyInfo p => p.SetValue,
        _ => throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member)),
    };

    /// <summary>A parameterless constructor as a delegate.</summary>
    public static Func<object> Constructor(Type type) => () => Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>A call of an instance method with no parameter or one, its result (if any) dropped. The method's own
    /// exception comes out as it is, not wrapped by reflection.</summary>
    public static Action<object, object?> Call(MethodInfo method)
    {
        var parameters = method.GetParameters();
        var owner = method.DeclaringType!;
        if (owner.IsValueType || method.IsStatic || method.ContainsGenericParameters || parameters.Length > 1
            || (parameters.Length == 1 && !Typable(parameters[0].ParameterType)) || (method.ReturnType != typeof(void) && !Typable(method.ReturnType)))
        {
            return (target, argument) => Invoke(method, target, argument);
        }
        var returns = method.ReturnType != typeof(void);
        var helper = (parameters.Length, returns) switch
        {
            (0, false) => typeof(CallOf<>).MakeGenericType(owner),
            (0, true) => typeof(CallReturning<,>).MakeGenericType(owner, method.ReturnType),
            (_, false) => typeof(CallWith<,>).MakeGenericType(owner, parameters[0].ParameterType),
            _ => typeof(CallWithReturning<,,>).MakeGenericType(owner, parameters[0].ParameterType, method.ReturnType),
        };
        var call = (TypedCall)Activator.CreateInstance(helper)!;
        call.Bind(method);
        return call.Run;
    }

    /// <summary>The typed accessors of a property of a class, or null where a delegate cannot stand for them (a
    /// property of a struct, an indexer, a by-reference one).</summary>
    private static TypedProperty? Bound(PropertyInfo property)
    {
        var owner = property.DeclaringType!;
        if (owner.IsValueType || owner.ContainsGenericParameters || !Typable(property.PropertyType) || property.GetIndexParameters().Length > 0)
        {
            return null;
        }
        var typed = (TypedProperty)Activator.CreateInstance(typeof(PropertyOf<,>).MakeGenericType(owner, property.PropertyType))!;
        typed.Bind(property);
        return typed;
    }

    /// <summary>Whether <paramref name="type"/> can be a type argument of the helpers.</summary>
    private static bool Typable(Type type) => !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters;

    private static void Invoke(MethodInfo method, object target, object? argument)
    {
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private abstract class TypedProperty
    {
        public abstract void Bind(PropertyInfo property);

        public abstract object? Get(object target);

        public abstract void Set(object target, object? value);
    }

    private sealed class PropertyOf<TOwner, TValue> : TypedProperty
        where TOwner : class
    {
        private Func<TOwner, TValue>? _get;
        private Action<TOwner, TValue>? _set;
        private string _name = "";

        public override void Bind(PropertyInfo property)
        {
            _name = property.Name;
            _get = property.GetMethod?.CreateDelegate<Func<TOwner, TValue>>();
            _set = property.SetMethod?.CreateDelegate<Action<TOwner, TValue>>();
        }

        public override object? Get(object target) =>
            (_get ?? throw new InvalidOperationException($"{_name} cannot be read"))((TOwner)target);

        public override void Set(object target, object? value) =>
            (_set ?? throw new InvalidOperationException($"{_name} cannot be written"))((TOwner)target, (TValue)value!);
    }

    private abstract class TypedCall
    {
        public abstract void Bind(MethodInfo method);

        public abstract void Run(object target, object? argument);
    }

    private sealed class CallOf<TOwner> : TypedCall
        where TOwner : class
    {
        private Action<TOwner> _call = null!;

        public override void Bind(MethodInfo method) => _call = method.CreateDelegate<Action<TOwner>>();

        public override void Run(object target, object? argument) => _call((TOwner)target);
    }

    private sealed class CallReturning<TOwner, TResult> : TypedCall
        where TOwner : class
    {
        private Func<TOwner, TResult> _call = null!;

        public override void Bind(MethodInfo method) => _call = method.CreateDelegate<Func<TOwner, TResult>>();

        public override void Run(object target, object? argument) => _call((TOwner)target);
    }

    private sealed class CallWith<TOwner, TArgument> : TypedCall
        where TOwner : class
    {
        private Action<TOwner, TArgument> _call = null!;

        public override void Bind(MethodInfo method) => _call = method.CreateDelegate<Action<TOwner, TArgument>>();

        public override void Run(object target, object? argument) => _call((TOwner)target, (TArgument)argument!);
    }

    private sealed class CallWithReturning<TOwner, TArgument, TResult> : TypedCall
        where TOwner : class
    {
        private Func<TOwner, TArgument, TResult> _call = null!;

        public override void Bind(MethodInfo method) => _call = method.CreateDelegate<Func<TOwner, TArgument, TResult>>();

        public override void Run(object target, object? argument) => _call((TOwner)target, (TArgument)argument!);
    }
}
