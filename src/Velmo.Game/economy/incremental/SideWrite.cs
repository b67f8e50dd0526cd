using Velmo.Engine;

namespace Velmo.IncrementalIdle;

/// <summary>
/// A side file a purchase's effect changes beside the save (the shop's states, the last run's time):
/// its new content is taken after the effect and written with the record in one journal commit, so a
/// kill at any write leaves both changed or neither.
/// </summary>
public readonly record struct SideWrite(SideFile File, Func<byte[]> Bytes);
