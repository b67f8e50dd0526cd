using System.Diagnostics;

namespace Velmo.Engine;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}
