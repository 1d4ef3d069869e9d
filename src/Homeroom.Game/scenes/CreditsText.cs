/*
 * Holds the credits as one constant string, which MainMenuScene puts into the text area of its
 * credits window. The line breaks inside it are the only layout it carries.
 */
namespace Homeroom.Game.Scenes;

/// <summary>What the credits panel says: who made the game and the libraries it is built on, with their licences.</summary>
public static class CreditsText
{
    /// <summary>
    /// The pieces are constants joined at compile time, so each must stay a constant. A piece
    /// holding only a line break makes the blank line between sections, and the last piece has no
    /// trailing break.
    /// </summary>
    public const string Text =
        "Homeroom\n" +
        "A school-life game, made by its developers with a small engine of their own.\n" +
        "\n" +
        "Built with\n" +
        "raylib, by Ramon Santamaria and contributors (zlib licence)\n" +
        "Raylib-cs, the C# bindings for raylib, by Chris Dill and contributors (zlib licence)\n" +
        "Jitter2 physics, by Thorben Linneweber and contributors (MIT licence)\n" +
        "LiteNetLib networking, by Ruslan Pyrch and contributors (MIT licence)\n" +
        "System.CommandLine and Microsoft.Extensions.Hosting, by the .NET Foundation (MIT licence)\n" +
        "The .NET runtime and base library, by the .NET Foundation (MIT licence)\n" +
        "DejaVu fonts, where the system has them (Bitstream Vera licence)\n" +
        "\n" +
        "Tested with xUnit.net (Apache 2.0 licence) and measured with BenchmarkDotNet (MIT licence).\n" +
        "\n" +
        "Every model, animation and sound of the game is made in code.\n" +
        "Thank you for playing!";
}
