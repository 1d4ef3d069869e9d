namespace Homeroom.Engine.Physics;

/// <summary>A component the scene's physics world keeps track of while it is attached: colliders, rigid bodies and joints.</summary>
public abstract class PhysicsComponent : Component
{
    private protected PhysicsComponent()
    {
    }

    internal PhysicsWorld? World { get; private set; }

    internal override void OnAttached()
    {
        World = gameObject.scene.GetSystem<PhysicsWorld>();
        Join(World);
    }

    internal override void OnDetached()
    {
        if (World != null)
        {
            Leave(World);
        }
    }

    private protected abstract void Join(PhysicsWorld world);

    private protected abstract void Leave(PhysicsWorld world);
}
