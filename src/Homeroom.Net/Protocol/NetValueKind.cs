namespace Homeroom.Net.Protocol;

/// <summary>The kinds of value a player property or remote-call argument may hold.</summary>
public enum NetValueKind : byte
{
    Null = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
}
