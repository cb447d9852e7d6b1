using System.Linq.Expressions;
using System.Reflection;

namespace Shopkeeper.Engine.Data;

/// <summary>Reads, writes, construction and calls of members found by reflection. Each starts as a plain reflection
/// call and is compiled into a delegate only once it has been used <see cref="CompileAfter"/> times: a level's load
/// touches hundreds of members a few times each, where compiling every one cost more than all their uses, while
/// the few used over and over (a template copied all game long) still end as a delegate call.</summary>
internal static class Accessors
{
    /// <summary>Uses of one member before its compiled form pays for itself.</summary>
    public const int CompileAfter = 32;

    public static Func<object, object?> Getter(MemberInfo member) => new Adaptive(member).Get;

    public static Action<object, object?> Setter(MemberInfo member) => new Adaptive(member).Set;

    /// <summary>A parameterless constructor as a delegate.</summary>
    public static Func<object> Constructor(Type type) => () => Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>A call of an instance method with no parameter or one, its result (if any) dropped.</summary>
    public static Action<object, object?> Call(MethodInfo method) => new Adaptive(method).Call;

    private static Func<object, object?> CompileGetter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var read = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    private static Action<object, object?> CompileSetter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var place = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        var assign = Expression.Assign(place, Expression.Convert(value, place.Type));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    private static Action<object, object?> CompileCall(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var parameters = method.GetParameters();
        var args = parameters.Length == 0
            ? Array.Empty<Expression>()
            : new Expression[] { Expression.Convert(argument, parameters[0].ParameterType) };
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, args);
        return Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
    }

    /// <summary>One member's access: reflection until it is used often, then its compiled delegate. Counting races
    /// between threads only move the moment it is compiled.</summary>
    private sealed class Adaptive(MemberInfo member)
    {
        private int _uses;
        private Func<object, object?>? _get;
        private Action<object, object?>? _set;

        public object? Get(object target)
        {
            if (_get != null)
            {
                return _get(target);
            }
            if (++_uses >= CompileAfter)
            {
                _get = CompileGetter(member);
            }
            return member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);
        }

        public void Set(object target, object? value)
        {
            if (_set != null)
            {
                _set(target, value);
                return;
            }
            if (++_uses >= CompileAfter)
            {
                _set = CompileSetter(member);
            }
            if (member is FieldInfo f)
            {
                f.SetValue(target, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(target, value);
            }
        }

        public void Call(object target, object? argument)
        {
            if (_set != null)
            {
                _set(target, argument);
                return;
            }
            var method = (MethodInfo)member;
            if (++_uses >= CompileAfter)
            {
                _set = CompileCall(method);
            }
            Invoke(method, target, argument);
        }

        private static void Invoke(MethodInfo method, object target, object? argument)
        {
            try
            {
                method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // As the compiled call would: the method's own exception, not reflection's wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }
}
