/*
 * Tags a value with its kind and keeps it in one of three typed fields, a bool being stored as 1
 * or 0 in the int field. Values come in through the From factories, or through TryFromObject when
 * boxed, and the factories leave the fields a kind does not use at zero or null. Equality and
 * hashing cover all the fields and depend on that. The As accessors convert or fall back to a
 * default instead of throwing.
 */
namespace Homeroom.Net.Protocol;

/// <summary>An int, float, string or bool as carried on the wire, without boxing.</summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private NetValue(NetValueKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public NetValueKind Kind { get; }

    public static NetValue Null => default;

    public static NetValue From(int value) => new(NetValueKind.Int, value, 0, null);

    public static NetValue From(float value) => new(NetValueKind.Float, 0, value, null);

    public static NetValue From(bool value) => new(NetValueKind.Bool, value ? 1 : 0, 0, null);

    /// <summary>
    /// A null string becomes the Null kind, so the String kind always holds a real string.
    /// </summary>
    public static NetValue From(string? value) => value is null ? default : new(NetValueKind.String, 0, 0, value);

    /// <summary>Converts a boxed int, float, string or bool (null stays null); false for any other type.</summary>
    public static bool TryFromObject(object? value, out NetValue result)
    {
        switch (value)
        {
            case null: result = default; return true;
            case int i: result = From(i); return true;
            case float f: result = From(f); return true;
            case string s: result = From(s); return true;
            case bool b: result = From(b); return true;
            case byte b8: result = From((int)b8); return true;
            case short s16: result = From((int)s16); return true;
            // Narrowing loses precision, and a double beyond float range turns into infinity,
            // which PacketReader.ReadFloat rejects as malformed.
            case double d: result = From((float)d); return true;
            default: result = default; return false;
        }
    }

    /// <summary>
    /// A float is cut toward zero, so 2.9 gives 2; strings and null give 0.
    /// </summary>
    public int AsInt => Kind switch { NetValueKind.Int or NetValueKind.Bool => _int, NetValueKind.Float => (int)_float, _ => 0 };

    public float AsFloat => Kind switch { NetValueKind.Float => _float, NetValueKind.Int => _int, _ => 0f };

    /// <summary>
    /// A float reads as false even when it is non-zero.
    /// </summary>
    public bool AsBool => Kind switch { NetValueKind.Bool or NetValueKind.Int => _int != 0, _ => false };

    public string? AsString => _string;

    /// <summary>The value boxed as the game reads it from a property table.</summary>
    public object? ToObject() => Kind switch
    {
        NetValueKind.Int => _int,
        NetValueKind.Float => _float,
        NetValueKind.String => _string,
        NetValueKind.Bool => _int != 0,
        _ => null,
    };

    /// <summary>
    /// Int 1 and Bool true differ by kind although both store 1; float.Equals lets NaN equal NaN,
    /// so a value always equals itself.
    /// </summary>
    public bool Equals(NetValue other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && string.Equals(_string, other._string, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is NetValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _string);

    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);

    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    public override string ToString() => ToObject()?.ToString() ?? "null";
}
