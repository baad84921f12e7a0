using System.Collections.Concurrent;
using System.Reflection;

namespace Wishreel.Platform.Engine;

public sealed partial class Game
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _messages = new();
    private readonly ConcurrentQueue<Action> _mainLoopActions = new();

    /// <summary>
    /// Queues a call of a public one-string method on every component of the named object.
    /// Safe from any thread; delivered at the start of the next frame. How plugins answer.
    /// </summary>
    public void SendMessage(string objectName, string method, string argument) =>
        _messages.Enqueue((objectName, method, argument));

    /// <summary>Runs an action on the main loop at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _mainLoopActions.Enqueue(action);

    private void DeliverMessages()
    {
        while (_mainLoopActions.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A main-loop continuation failed: {e}");
            }
        }
        while (_messages.TryDequeue(out var m))
            Deliver(m.Target, m.Method, m.Argument);
    }

    private void Deliver(string target, string method, string argument)
    {
        var obj = Find(target);
        if (obj == null)
        {
            Log.Warning($"Message {method} dropped: no active object named '{target}'.");
            return;
        }
        bool delivered = false;
        foreach (var c in obj.Components.ToArray())
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (m == null)
                continue;
            delivered = true;
            try
            {
                m.Invoke(c, [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{c.GetType().Name}.{method} on '{target}' failed: {e.InnerException}");
            }
        }
        if (!delivered)
            Log.Warning($"Message {method} dropped: no receiver on '{target}'.");
    }
}
