namespace Velmo.Engine;

/// <summary>The result of the analytics service's dependency check; only the first value means it can run.</summary>
public enum AnalyticsServiceStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}
