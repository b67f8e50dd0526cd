namespace Velmo.Tests.Desktop;

/// <summary>
/// Tests that open real windows (or the sound device) take turns: two windows made at once on one
/// virtual display can find the software OpenGL half-loaded and crash in window creation.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}
