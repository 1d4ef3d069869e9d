using System.Numerics;

namespace Homeroom.Game.Content.Interaction;

/// <summary>The floating key hints: "E" where E acts, "F" over a student who can be killed.</summary>
public static class Markers
{
    /// <summary>Height of a student's markers over its feet, just above the head.</summary>
    public const float OverHead = 2.05f;

    private static readonly Color PromptInk = new(255, 236, 150);
    private static readonly Color PromptBack = new(24, 28, 40, 200);
    private static readonly Color KillInk = new(255, 240, 240);
    private static readonly Color KillBack = new(170, 18, 24, 215);

    /// <summary>An "E" hint at a local point of parent; its label starts switched off.</summary>
    public static GameObject Prompt(Scene scene, Transform parent, Vector3 local)
    {
        var go = Hint(scene, parent, "Prompt Marker", local, "E", PromptInk, PromptBack);
        go.GetComponent<WorldLabel>()!.enabled = false;
        return go;
    }

    /// <summary>An "F" hint at a local point of parent; the object starts hidden.</summary>
    public static GameObject Kill(Scene scene, Transform parent, Vector3 local)
    {
        var go = Hint(scene, parent, "Kill Marker", local, "F", KillInk, KillBack);
        go.SetActive(false);
        return go;
    }

    /// <summary>An "E" hint hanging over a world point, under parent; the object starts hidden.</summary>
    public static GameObject PromptOver(Scene scene, Transform parent, Vector3 world)
    {
        var go = Hint(scene, parent, "Prompt Marker", Vector3.Zero, "E", PromptInk, PromptBack);
        go.transform.position = world;
        go.SetActive(false);
        return go;
    }

    private static GameObject Hint(Scene scene, Transform parent, string name, Vector3 local, string key, Color ink, Color back)
    {
        var go = new GameObject(scene, name, parent);
        go.transform.localPosition = local;
        var label = go.AddComponent<WorldLabel>();
        label.text = key;
        label.fontSize = 30f;
        label.color = ink;
        label.background = back;
        label.alwaysOnTop = true;
        label.maxDistance = 25f;
        return go;
    }
}
