namespace Engine;

/// <summary>What stands at a path, as far as reading it as a file goes.</summary>
internal enum FileKind
{
    /// <summary>Nothing, or a folder on the way is missing.</summary>
    Missing,

    /// <summary>A regular file (through any symbolic links).</summary>
    Regular,

    Directory,

    /// <summary>A named pipe, a socket or a device: opening one may block or never end.</summary>
    Special,

    /// <summary>Symbolic links that lead round in a loop.</summary>
    LinkLoop,

    /// <summary>The platform would not say; treated as a regular file.</summary>
    Unknown,
}
