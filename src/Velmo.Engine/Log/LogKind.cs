using System.Diagnostics;

namespace Velmo.Engine;

public enum LogKind
{
    Info,
    /// <summary>Information a player at a terminal wants (the save file, the window, boot): the console shows it without --verbose.</summary>
    Notice,
    Warning,
    Error,
    Exception,
}
