namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>Triangles and draw calls one pass sent to the driver in the last frame.</summary>
internal sealed class PassCounts
{
    public int Triangles { get; private set; }

    public int Calls { get; private set; }

    public void Add(int indexCount)
    {
        Triangles += indexCount / 3;
        Calls++;
    }

    public void Clear() => Triangles = Calls = 0;
}
