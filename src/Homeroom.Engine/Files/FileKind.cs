namespace Homeroom.Engine.Files;

/// <summary>What sits at a path, told without opening it (opening a FIFO would block until a writer comes).</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: never to be read or replaced.</summary>
    Special,
}
