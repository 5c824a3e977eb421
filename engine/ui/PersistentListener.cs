using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>A listener configured in content: a public instance method of a target object (a component or a game
/// object) called by name, with no argument, the event's value, or a fixed value. The method is looked up once, on
/// the first call; a missing target or method fails with a message naming both.</summary>
[Serializable]
public sealed class PersistentListener
{
    public EngineObject? target;
    public string method = string.Empty;
    public ListenerArgument argument = ListenerArgument.None;
    public int intValue;
    public float floatValue;
    public string stringValue = string.Empty;
    public bool boolValue;

    private Delegate? _bound;
    private EngineObject? _boundTarget;

    internal void Invoke()
    {
        if (argument == ListenerArgument.EventValue)
        {
            throw new InvalidOperationException(Describe() + " expects the event's value, but the event carries none; use a fixed argument or none.");
        }
        InvokeFixed();
    }

    internal void Invoke<T>(T value)
    {
        if (argument != ListenerArgument.EventValue)
        {
            InvokeFixed();
            return;
        }
        if (!target.IsPresent())
        {
            return;
        }
        var action = (Action<T>)Bind(typeof(T));
        action(value);
    }

    private void InvokeFixed()
    {
        // A destroyed target is skipped, as a content link to a removed object goes quiet.
        if (!target.IsPresent())
        {
            return;
        }
        switch (argument)
        {
            case ListenerArgument.None: ((Action)Bind(null))(); break;
            case ListenerArgument.Int: ((Action<int>)Bind(typeof(int)))(intValue); break;
            case ListenerArgument.Float: ((Action<float>)Bind(typeof(float)))(floatValue); break;
            case ListenerArgument.String: ((Action<string>)Bind(typeof(string)))(stringValue); break;
            case ListenerArgument.Bool: ((Action<bool>)Bind(typeof(bool)))(boolValue); break;
            default: throw new InvalidOperationException(Describe() + " has an unknown argument kind " + argument + ".");
        }
    }

    private Delegate Bind(Type? parameterType)
    {
        if (_bound is not null && ReferenceEquals(_boundTarget, target))
        {
            return _bound;
        }
        EngineObject owner = target!;
        Type[] parameters = parameterType is null ? Type.EmptyTypes : new[] { parameterType };
        MethodInfo? info = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, parameters, null);
        if (info is null || info.ReturnType != typeof(void))
        {
            string wanted = parameterType is null ? "()" : "(" + parameterType.Name + ")";
            throw new InvalidOperationException(Describe() + ": " + owner.GetType().Name + " has no public void method '" + method + wanted + "'. Fix the listener's method name or argument in the content.");
        }
        Type delegateType = parameterType is null ? typeof(Action) : typeof(Action<>).MakeGenericType(parameterType);
        _bound = Delegate.CreateDelegate(delegateType, owner, info);
        _boundTarget = owner;
        return _bound;
    }

    private string Describe() => "Listener '" + method + "' on " + (target is null ? "no target" : "'" + target.Name + "'");
}
