/*
 * Turns settings JSON into three typed dictionaries that the caller owns, and reports the first
 * problem as text. Parse walks the top-level sections and hands each known one to Read with a
 * small lambda that checks and converts a single value; Read stores the entries and passes any
 * problem back up. SettingsStore.Open clears the dictionaries before the call, and again when a
 * problem comes back, since entries read before it stay in them.
 */
using System.Text.Json;

namespace Homeroom.Engine.Settings;

/// <summary>
/// Reads the settings file's JSON: an object with the sections "ints", "floats" and "strings", each an
/// object of unique keys to values of that type. Total: any text gives either the values or the reason
/// it was refused, never an exception.
/// </summary>
internal static class SettingsParser
{
    /// <summary>
    /// Nesting deeper than 16 levels, even inside an unknown section, makes JsonDocument.Parse
    /// throw a JsonException, which Parse returns as the reason.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    /// <summary>Fills the dictionaries and returns null, or returns what is wrong (the dictionaries may then hold part of the file).</summary>
    public static string? Parse(string text, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            // JsonDocument keeps repeated property names, so they must be caught here; unknown
            // sections count too.
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name))
                {
                    return $"section '{section.Name}' appears twice";
                }
                // A float such as 1e39 can parse to infinity, so IsFinite refuses it. An int entry
                // of 1.5 fails TryGetInt32.
                string? problem = section.Name switch
                {
                    "ints" => Read(section.Value, section.Name, ints, static (JsonElement v, out int value) =>
                        v.ValueKind == JsonValueKind.Number ? v.TryGetInt32(out value) : Fail(out value)),
                    "floats" => Read(section.Value, section.Name, floats, static (JsonElement v, out float value) =>
                        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value) || Fail(out value)),
                    "strings" => Read(section.Value, section.Name, strings, static (JsonElement v, out string value) =>
                        v.ValueKind == JsonValueKind.String ? (value = v.GetString()!) != null : Fail(out value)),
                    _ => null,
                };
                if (problem != null)
                {
                    return problem;
                }
                if (section.Name is not ("ints" or "floats" or "strings"))
                {
                    Log.Warning($"settings file: unknown section '{section.Name}' ignored");
                }
            }
        }
        return null;
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value);

    private static string? Read<T>(JsonElement section, string name, Dictionary<string, T> into, ValueReader<T> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            return $"section '{name}' is {Describe(section.ValueKind)}, not an object";
        }
        foreach (var entry in section.EnumerateObject())
        {
            // Doubles as the duplicate check, so the dictionary must start empty. The same key in
            // two different sections passes.
            if (into.ContainsKey(entry.Name))
            {
                return $"'{name}.{entry.Name}' appears twice";
            }
            if (!read(entry.Value, out var value))
            {
                // Dropping the last letter of the section name gives the type: "ints" becomes
                // "int".
                return $"'{name}.{entry.Name}' is {Describe(entry.Value.ValueKind)}, not a valid {name[..^1]}";
            }
            into[entry.Name] = value;
        }
        return null;
    }

    /// <summary>
    /// Lets a reader lambda assign its out parameter and return false in one expression.
    /// </summary>
    private static bool Fail<T>(out T value)
    {
        value = default!;
        return false;
    }

    /// <summary>
    /// Numbers reach this text only after a reader or the object check refused them, so 1.5 under
    /// "ints" is also called out of range.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number out of range",
        _ => "true or false",
    };
}
