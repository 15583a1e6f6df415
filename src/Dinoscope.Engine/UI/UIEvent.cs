using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// A call of a named operation on a target, as a scene binds a button to "Shootnow" on the level
/// controller. Scripts and the bot find buttons by these bindings. A target that is a game object gets
/// the operation as a message (every component); any other target is called directly.
/// </summary>
public sealed class OperationBinding
{
    public OperationBinding(object? target, string operation, object? argument, bool hasArgument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        HasArgument = hasArgument;
    }

    public object? Target { get; }
    public string Operation { get; }
    /// <summary>A fixed argument given at binding time (star buttons pass their count).</summary>
    public object? Argument { get; }
    public bool HasArgument { get; }

    internal void Invoke(object? dynamicArgument)
    {
        if (Target is null || (Target is EngineObject eo && eo.DestroyedFlag)) return;
        object? arg = HasArgument ? Argument : dynamicArgument;
        if (Target is GameObject go)
        {
            go.SendMessage(Operation, arg);
            return;
        }
        if (!Messages.Call(Target, Operation, arg))
            Log.Warn($"{Target.GetType().Name} has no operation '{Operation}' for a UI binding");
    }

    public override string ToString() => $"{Target?.GetType().Name}.{Operation}";
}

/// <summary>Base of UI events: listeners in code plus bindings to named operations.</summary>
public abstract class UIEventBase
{
    private readonly List<OperationBinding> _bindings = new();

    public IReadOnlyList<OperationBinding> Bindings => _bindings;

    /// <summary>Calls <paramref name="operation"/> on <paramref name="target"/> when the event fires.</summary>
    public OperationBinding Bind(object target, string operation)
    {
        var b = new OperationBinding(target, operation, null, false);
        _bindings.Add(b);
        return b;
    }

    /// <summary>Calls <paramref name="operation"/>(<paramref name="argument"/>) on <paramref name="target"/>.</summary>
    public OperationBinding Bind(object target, string operation, object? argument)
    {
        var b = new OperationBinding(target, operation, argument, true);
        _bindings.Add(b);
        return b;
    }

    public void Unbind(string operation) => _bindings.RemoveAll(b => b.Operation == operation);

    public bool IsBoundTo(string operation)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (string.Equals(_bindings[i].Operation, operation, StringComparison.Ordinal)) return true;
        return false;
    }

    protected void InvokeBindings(object? dynamicArgument)
    {
        int n = _bindings.Count;
        for (int i = 0; i < n && i < _bindings.Count; i++) _bindings[i].Invoke(dynamicArgument);
    }

    public abstract int ListenerCount { get; }
}

/// <summary>An event without a value (a click, a press).</summary>
public sealed class UIEvent : UIEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public override int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { FaultWatch.Report(e, "UI listener"); }
        }
        InvokeBindings(null);
    }
}

/// <summary>An event with a value (a slider's new value). Bindings without a fixed argument receive the value.</summary>
public sealed class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public override int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { FaultWatch.Report(e, "UI listener"); }
        }
        if (Bindings.Count > 0) InvokeBindings(value);
    }
}
