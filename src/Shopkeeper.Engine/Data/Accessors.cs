using System.Linq.Expressions;
using System.Reflection;

namespace Shopkeeper.Engine;

/// <summary>Compiled reads and writes of one field or property, made once per member, so that copying a template
/// or filling a scene's fields costs a delegate call instead of a reflection call.</summary>
internal static class Accessors
{
    public static Func<object, object?> Getter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var read = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    public static Action<object, object?> Setter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var place = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        var assign = Expression.Assign(place, Expression.Convert(value, place.Type));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    /// <summary>A parameterless constructor as a delegate.</summary>
    public static Func<object> Constructor(Type type) =>
        Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();

    /// <summary>A call of an instance method with no parameter or one, its result (if any) dropped.</summary>
    public static Action<object, object?> Call(MethodInfo method)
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
}
