/*
 * Checks that GlobalState.Reset restores the game's process-wide state. Reflection collects the
 * writable public statics of the game assembly; the test records their defaults, changes each one,
 * opens an online session, resets and compares. Because fields are found by scanning, a new public
 * static is covered without editing the test, provided Changed supports its type.
 */
using System.Reflection;
using Homeroom.Engine.Networking;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Tests.Core;

using Online = Homeroom.Net.Bridge.Online;

public sealed class GameStateTests
{
    [Fact]
    public void The_engine_reset_puts_back_every_public_game_static_and_closes_the_online_session()
    {
        // A first reset gives a clean baseline, whatever earlier tests in this process left
        // behind.
        GlobalState.Reset();
        var fields = PublicStatics();
        var defaults = new object?[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            defaults[i] = fields[i].GetValue(null);
            // Each field must differ from its default before the reset, or an untouched field
            // would pass.
            fields[i].SetValue(null, Changed(defaults[i], fields[i].FieldType));
        }
        Online.Start(Homeroom.Net.RegionTable.Local(1));
        Assert.NotNull(NetworkView.Bridge);

        GlobalState.Reset();

        Assert.Null(NetworkView.Bridge);
        for (int i = 0; i < fields.Count; i++)
        {
            var after = fields[i].GetValue(null);
            Assert.True(Equals(defaults[i], after), $"{fields[i].DeclaringType!.Name}.{fields[i].Name} is {after} after the reset, not {defaults[i]}");
        }
    }

    /// <summary>The game's writable public statics of plain types: its process-wide state.</summary>
    private static List<FieldInfo> PublicStatics()
    {
        var found = new List<FieldInfo>();
        foreach (var type in typeof(GameState).Assembly.GetTypes())
        {
            // Compiler-generated classes, such as those that cache lambdas, can hold writable
            // public static delegates, which are not game state and would fail the type check
            // below.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            {
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    Assert.True(field.FieldType.IsPrimitive || field.FieldType == typeof(string),
                        $"{type.Name}.{field.Name}: a public static of type {field.FieldType.Name}; give this test a changed value for it");
                    found.Add(field);
                }
            }
        }
        // Without this, a scan that found nothing would let the test pass without checking
        // anything.
        Assert.NotEmpty(found);
        return found;
    }

    /// <summary>
    /// Returns a value sure to differ for ordinary defaults: false becomes true, 0 becomes 7 and a
    /// null string becomes "x". Other primitives, such as double, pass the scan's check but throw
    /// here until they get a case.
    /// </summary>
    private static object Changed(object? value, Type type) => value switch
    {
        bool b => !b,
        int i => i + 7,
        long l => l + 7,
        float f => f + 7f,
        string s => s + "x",
        null when type == typeof(string) => "x",
        _ => throw new InvalidOperationException($"no changed value for {type.Name}"),
    };
}
