namespace Engine;

/// <summary>The desktop platforms whose conventions (data folder, URL opener) the services follow.</summary>
internal enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}
