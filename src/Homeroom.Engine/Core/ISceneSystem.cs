namespace Homeroom.Engine.Core;

/// <summary>
/// An engine subsystem living in one scene (physics, navigation, animation, ...). The loop calls it
/// after the behaviours' hook of the same phase, in ascending <see cref="Order"/>.
/// </summary>
public interface ISceneSystem
{
    int Order => 0;

    /// <summary>After every behaviour's FixedUpdate, once per fixed step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After every behaviour's Update.</summary>
    void Update(float dt) { }

    /// <summary>After every behaviour's LateUpdate, before drawing.</summary>
    void LateUpdate(float dt) { }

    /// <summary>When the scene is replaced.</summary>
    void Unload() { }
}
