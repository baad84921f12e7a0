namespace Wishreel.Platform.Engine;

/// <summary>The activation rules in one place: who gets created, enabled, disabled and when.</summary>
internal static class Lifecycle
{
    /// <summary>The object has just become active in the hierarchy: bring its newly active subtree up.</summary>
    public static void Activate(SceneObject root)
    {
        var objects = new List<SceneObject>();
        root.CollectPreorder(objects, activeOnly: true);
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components.ToArray())
            {
                // A creation step may deactivate or destroy its own object; the rest then waits.
                if (!obj.ActiveInHierarchy)
                    break;
                ActivateComponent(component);
            }
        }
    }

    public static void ActivateComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            Guard(component, "creation", component.RunCreated);
        }
        if (component.Enabled && !component.IsLive && component.Owner.ActiveInHierarchy && !component.IsDestroyed)
            Enable(component);
    }

    public static void Enable(Component component)
    {
        if (component.IsLive || component.IsDestroyed)
            return;
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            Guard(component, "creation", component.RunCreated);
        }
        component.IsLive = true;
        Guard(component, "enabling", component.RunEnabled);
        if (!component.IsStarted)
            component.Game.QueueStart(component);
    }

    public static void Disable(Component component)
    {
        if (!component.IsLive)
            return;
        component.IsLive = false;
        Guard(component, "disabling", component.RunDisabled);
    }

    /// <summary>The object has just left the active hierarchy: disable what was live and stop routines.</summary>
    public static void Deactivate(SceneObject root)
    {
        foreach (var obj in root.SelfAndDescendants().ToArray())
        {
            foreach (var component in obj.Components.ToArray())
            {
                Disable(component);
                component.StopAllRoutines();
            }
        }
    }

    public static void Guard(Component component, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var game = component.Owner?.Game;
            if (game == null)
                throw;
            game.Log.Error($"{component.GetType().Name} on '{component.Owner!.Name}' failed in its {step} step: {e}");
        }
    }
}
