using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Hosting;

/// <summary>
/// Names objects for scripts and tests: "Canvas/Panel/Button" from a top-level object, "#N" for
/// child N, a leading "//NAME" for the one active object with that name anywhere and "@TAG" for
/// the one active object with that tag ("@LayOut/#0" is the first tile of a grid).
/// </summary>
public static class ObjectPaths
{
    public static SceneObject? Resolve(Game game, string path, out string error)
    {
        error = "";
        var parts = path.Split('/', StringSplitOptions.None).ToList();
        SceneObject? current;
        if (path.StartsWith("//", StringComparison.Ordinal))
        {
            parts = path[2..].Split('/').ToList();
            var name = parts[0];
            var hits = game.ActiveObjects().Where(o => o.Name == name).ToList();
            if (hits.Count != 1)
            {
                error = hits.Count == 0 ? $"no active object is named '{name}'" : $"{hits.Count} active objects are named '{name}'";
                return null;
            }
            current = hits[0];
        }
        else if (path.StartsWith('@'))
        {
            var tag = parts[0][1..];
            var hits = game.FindAllWithTag(tag);
            if (hits.Count != 1)
            {
                error = hits.Count == 0 ? $"no active object has the tag '{tag}'" : $"{hits.Count} active objects have the tag '{tag}'";
                return null;
            }
            current = hits[0];
        }
        else
        {
            var roots = game.Roots.Where(r => r.Name == parts[0]).ToList();
            current = roots.FirstOrDefault(r => r.ActiveSelf) ?? roots.FirstOrDefault();
            if (current == null)
            {
                error = $"there is no top-level object named '{parts[0]}'";
                return null;
            }
        }
        foreach (var part in parts.Skip(1))
        {
            if (part.Length == 0)
                continue;
            SceneObject? next;
            if (part.StartsWith('#') && int.TryParse(part[1..], out var index))
                next = index >= 0 && index < current.ChildCount ? current.GetChild(index) : null;
            else
                next = current.Children.FirstOrDefault(c => c.Name == part && c.ActiveSelf) ?? current.Children.FirstOrDefault(c => c.Name == part);
            if (next == null)
            {
                error = $"'{current.Path}' has no child '{part}'";
                return null;
            }
            current = next;
        }
        return current;
    }
}
