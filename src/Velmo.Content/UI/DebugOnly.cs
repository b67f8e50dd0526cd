using Velmo.Core;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Keeps its object shown only in debug mode or with --dev.</summary>
public sealed class DebugOnly : Component
{
    protected override void OnFirstFrame()
    {
        if (!DeveloperKeys.Enabled) SceneObject.SetActive(false);
    }
}
