using System.Reflection;

namespace Homeroom.Engine.Networking;

/// <summary>
/// A <see cref="NetworkRpcAttribute"/> method ready to be called: its parameter types, whether it takes the
/// <see cref="RpcInfo"/>, and an invoker are found once, so a delivered call allocates no lookups or argument array.
/// </summary>
internal sealed class RpcBinding
{
    private readonly MethodInvoker _invoker;
    private readonly Type[] _types;
    private readonly bool _wantsInfo;

    // Calls are delivered on the main loop, one at a time; the arguments are cleared again after each.
    private readonly object?[] _bound;

    public RpcBinding(MethodInfo method)
    {
        var parameters = method.GetParameters();
        _wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
        _types = new Type[_wantsInfo ? parameters.Length - 1 : parameters.Length];
        for (int i = 0; i < _types.Length; i++)
        {
            _types[i] = parameters[i].ParameterType;
        }
        _bound = new object?[parameters.Length];
        _invoker = MethodInvoker.Create(method);
    }

    /// <summary>Calls the method on target when the arguments fit its parameters; false, and no call, when they do not.</summary>
    public bool TryInvoke(object target, object?[] args, RpcInfo info)
    {
        if (args.Length != _types.Length)
        {
            return false;
        }
        for (int i = 0; i < _types.Length; i++)
        {
            var type = _types[i];
            var arg = args[i];
            if (arg is null ? type.IsValueType : !type.IsInstanceOfType(arg))
            {
                // Numbers may arrive as the other kind (an int literal sent to a float parameter).
                if (type == typeof(float) && arg is int asInt)
                {
                    arg = (float)asInt;
                }
                else if (type == typeof(int) && arg is float asFloat)
                {
                    arg = (int)asFloat;
                }
                else
                {
                    Array.Clear(_bound);
                    return false;
                }
            }
            _bound[i] = arg;
        }
        if (_wantsInfo)
        {
            _bound[^1] = info;
        }
        try
        {
            _invoker.Invoke(target, _bound.AsSpan());
        }
        finally
        {
            Array.Clear(_bound);
        }
        return true;
    }
}
