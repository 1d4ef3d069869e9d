namespace Homeroom.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
}
