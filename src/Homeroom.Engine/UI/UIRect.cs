/*
 * Stores one corner and an extent; Contains counts all four edges as inside, so touching
 * rectangles both contain a shared border point.
 */
using System.Numerics;

namespace Homeroom.Engine.UI;

/// <summary>A screen rectangle in pixels, y down.</summary>
public readonly record struct UIRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size / 2f;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;
}
