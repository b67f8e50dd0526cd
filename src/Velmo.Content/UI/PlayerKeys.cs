using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Keyboard shortcuts for the desktop: Space taps, 1 to 4 buy the four upgrades, M merges, B, F and V
/// start the three boosts, Enter takes the next map and claims its reward, Escape closes the pop-up on top. A key taps its on-screen control, so it
/// acts exactly as a click there would: nothing when the control is hidden or covered, the same
/// checks, ad offers and analytics otherwise.
/// </summary>
public sealed class PlayerKeys : Component
{
    /// <summary>Each key and the controls it taps: the first one on screen wins.</summary>
    public static readonly (Key Key, string[] Controls)[] Bindings =
    [
        (Key.Alpha1, ["AddCarButton"]),
        (Key.Alpha2, ["MergeButton"]),
        (Key.Alpha3, ["IncomeButton"]),
        (Key.Alpha4, ["PathButton"]),
        (Key.M, ["MergeCall"]),
        (Key.B, ["x2Boost/Offer"]),
        (Key.F, ["FASTBoost/Offer"]),
        (Key.V, ["VIPBoost/Offer"]),
        // The level's end: NEXT MAP once it is lit, then CLAIM on the completed screen.
        (Key.Enter, ["ClaimButton", "NextMap"]),
        // Topmost first: an ad panel, the level's end (collect without the ad), the cards, the shop, the settings bar.
        (Key.Escape, [AdsSdk.InterstitialCloseButtonName, "CollectButton", WelcomeBackBuilder.CollectName, "NoThanks", "CloseButton", "SettingsPanel>SettingsButton"]),
    ];

    /// <summary>The gamepad's buttons that act as keys (A taps the control in the focus ring: see <see cref="GamepadFocus"/>).</summary>
    public static readonly (PadButton Button, Key Key)[] PadBindings =
    [
        (PadButton.B, Key.Escape),
        (PadButton.X, Key.M),
        (PadButton.Y, Key.B),
        (PadButton.LeftShoulder, Key.F),
        (PadButton.RightShoulder, Key.V),
        (PadButton.LeftTrigger, Key.Space),
        (PadButton.RightTrigger, Key.Space),
        (PadButton.Start, Key.Enter),
    ];

    /// <summary>Where Space taps: over the road and clear of the HUD (the middle of a portrait screen, of the road's band on a landscape one).</summary>
    public static Vector2 TapPoint(Display display)
        => display.Landscape ? LandscapeLayout.Band(display.CanvasSize.X, display.CanvasSize.Y).Center : Canvas.ReferenceSize / 2f;

    protected override void OnFrame()
    {
        var input = SceneObject.Engine.Input;
        if (Pressed(input, Key.Space)) input.Tap(TapPoint(SceneObject.Engine.Display));
        foreach (var (key, controls) in Bindings)
        {
            if (!Pressed(input, key)) continue;
            foreach (var control in controls)
                if (TryTap(control)) break;
        }
    }

    /// <summary>The key, or a gamepad button that stands for it, went down this frame.</summary>
    private static bool Pressed(TouchInput input, Key key)
    {
        if (input.WasKeyPressed(key)) return true;
        foreach (var (button, bound) in PadBindings)
            if (bound == key && input.WasPadPressed(button)) return true;
        return false;
    }

    /// <summary>
    /// Taps the named control when it is on screen. "Parent/Child" names a child of an object;
    /// "Shown>Control" taps the control only while the object Shown is on screen.
    /// </summary>
    private bool TryTap(string control)
    {
        var engine = SceneObject.Engine;
        var gate = control.IndexOf('>');
        if (gate >= 0)
        {
            if (engine.FindObject(control[..gate]) is null) return false;
            control = control[(gate + 1)..];
        }
        var slash = control.IndexOf('/');
        var obj = engine.FindObject(slash < 0 ? control : control[..slash]);
        if (obj is not null && slash >= 0) obj = Child(obj, control[(slash + 1)..]);
        if (obj?.GetComponent<UIRect>() is not { } rect || !obj.ActiveInHierarchy) return false;
        engine.Input.Tap(rect.Rect.Center);
        return true;
    }

    private static SceneObject? Child(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).SceneObject is { Name: var n } child && n == name) return child;
        return null;
    }
}
