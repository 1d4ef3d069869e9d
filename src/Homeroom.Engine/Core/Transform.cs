/*
 * Keeps each object's pose relative to its parent and derives world poses from it on demand.
 * Setters store local values and mark this transform and its subtree dirty; the next read of
 * localToWorldMatrix rebuilds the cached matrix, climbing through any dirty ancestors first.
 * World-space setters convert into the parent's space and end in the local ones, so local values
 * remain the only stored pose. SetParent keeps the parent reference and the parent's child list in
 * step.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// Axes: +X right, +Y up, +Z forward; a positive yaw turns +Z towards +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is set, every descendant is dirty too, since rebuilding a child's matrix first
    /// rebuilds its ancestors'. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    public Transform root => parent == null ? this : parent.root;

    /// <summary>The child at this index, in the order children were added.</summary>
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that repeated multiplication does not let the length drift, which would
        // leak scale into the world matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // Goes through the parent's inverse matrix: under an unscaled, unrotated parent at
            // (10, 0, 0), a world position of (12, 0, 0) is stored as (2, 0, 0).
            localPosition = parent == null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        // System.Numerics multiplies a * b as "b first, then a".
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World rotation as yaw/pitch/roll in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.FromEuler(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows here, so the leftmost factor applies first: scale, rotation,
                // then translation. With scale 2, no rotation and position (1, 0, 0), the local
                // point (1, 0, 0) lands at (3, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = parent == null ? local : local * parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted again on each read, not cached. A matrix with no inverse, such as one with a zero
    /// scale axis, yields identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so unlike TransformPoint the result ignores position and scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>Sets position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Turns the transform so that its forward axis points at the target, keeping +Y up.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - position;
        // Within a millionth of a unit there is no usable direction, so the rotation is left as it
        // is.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Mathf.LookRotation(direction, Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Re-parents this transform; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        // Starts at the new parent itself, so parenting a transform to itself is refused as well
        // as to any descendant; a cycle would make the recursive getters endless.
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("a transform cannot be parented to its own child");
            }
        }
        // Read before the parent changes, because both getters depend on it.
        var worldPos = position;
        var worldRot = rotation;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkDirty();
        if (worldPositionStays)
        {
            // Scale is not compensated: localScale stays, so the world size can change under a
            // scaled parent. Without this branch the local pose is kept and the object moves with
            // its new parent.
            rotation = worldRot;
            position = worldPos;
        }
    }

    /// <summary>Finds a direct or deeper child by object name.</summary>
    public Transform? Find(string childName)
    {
        // Depth first: a child's whole subtree is searched before its next sibling, and this
        // transform's own name is not tested.
        foreach (var child in _children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }
            var deeper = child.Find(childName);
            if (deeper != null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>
    /// Changes the list only; the child's parent reference stays set.
    /// </summary>
    internal void RemoveChild(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }
}
