using Homeroom.Engine.Core;


namespace Homeroom.Net.Bridge;

/// <summary>
/// Builders of networked objects by template name. The game registers each networked template once
/// (the player character); the service builds copies of it on every client by that name.
/// </summary>
public static class NetworkTemplates
{
    private static readonly Dictionary<string, Func<Scene, GameObject>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for <paramref name="template"/>. The built object should carry a NetworkView; one is added if not.</summary>
    public static void Register(string template, Func<Scene, GameObject> factory) => Factories[template] = factory;

    public static bool IsRegistered(string template) => Factories.ContainsKey(template);

    /// <summary>Builds a copy in <paramref name="scene"/>; null (with a log line) for an unknown template or a failing builder.</summary>
    public static GameObject? TryCreate(string template, Scene scene)
    {
        if (!Factories.TryGetValue(template, out var factory))
        {
            Log.Warning($"no networked template named '{template}' is registered");
            return null;
        }
        try
        {
            return factory(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"building networked template '{template}'", e);
            return null;
        }
    }

    internal static void Clear() => Factories.Clear();
}
