namespace Homeroom.Game.Content.Characters;

/// <summary>The part renderers of a built character; <see cref="Apply"/> dresses them in another look.</summary>
public sealed class CharacterAppearance : Component
{
    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[HumanoidRig.PartCount];

    public CharacterLook Look { get; private set; } = CharacterLook.Player;

    public MeshRenderer? GetRenderer(HumanoidPart part) => (uint)part < _renderers.Length ? _renderers[(int)part] : null;

    /// <summary>Swaps every part's mesh for the look's (meshes are shared between equal looks).</summary>
    public void Apply(CharacterLook look)
    {
        Look = look;
        for (int i = 0; i < _renderers.Length; i++)
        {
            if (_renderers[i] is { } renderer)
            {
                renderer.mesh = CharacterMeshes.For((HumanoidPart)i, look);
                renderer.farMesh = CharacterMeshes.FarFor((HumanoidPart)i, look);
                renderer.shadowMesh = CharacterMeshes.ShadowFor((HumanoidPart)i, look);
            }
        }
    }

    internal void SetRenderer(HumanoidPart part, MeshRenderer renderer) => _renderers[(int)part] = renderer;
}
