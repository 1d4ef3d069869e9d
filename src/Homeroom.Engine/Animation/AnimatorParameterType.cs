namespace Homeroom.Engine.Animation;

/// <summary>The kind of an animator parameter; both are stored as floats, a bool as 0 or 1.</summary>
public enum AnimatorParameterType
{
    Bool,
    Float,
}
