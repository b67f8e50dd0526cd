namespace Velmo.Engine;

/// <summary>Where <see cref="SideFile.Load{T}"/> found what it returned.</summary>
public enum SideFileSource
{
    /// <summary>Nothing usable: neither the file nor its backup.</summary>
    None,
    File,
    Backup,
}
