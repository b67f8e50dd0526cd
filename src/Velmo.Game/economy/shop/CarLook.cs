using System.Runtime.CompilerServices;
using Velmo.Data;
using Velmo.Engine;

/// <summary>
/// Dresses a car in the looks worn in the shop: the paint on its body and bumper, the colour of its tap
/// puffs; its own level colours where nothing is worn. A paint leaves the roof in the level's colour,
/// so a painted fleet still reads by level. Redresses when a worn look changes.
/// </summary>
public class CarLook : Component
{
    /// <summary>The car's solids: the paint goes on the body, and the look darkens the bumper from it.</summary>
    public ShapeSet? m_Body;
    /// <summary>The roof's colour.</summary>
    public ShapeTint? m_Cabin;
    /// <summary>The level's colour, used while no paint is worn.</summary>
    public Color m_OwnColor = Color.White;
    public List<ParticleEffect> m_Smoke = [];
    public Color m_OwnSmokeColor = Color.White;

    // The cars dressed from one shop hear its changes through one handler, not one a car: a fleet of
    // thousands would otherwise hold thousands of handlers.
    private static readonly ConditionalWeakTable<ShopData, Wearers> Fleets = new();

    private ShopData? _shop;
    private int _wearerIndex = -1;

    protected override void OnEnable()
    {
        _shop = ShopData.Instance;
        if (_shop is not null) Fleets.GetValue(_shop, static shop => new Wearers(shop)).Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        if (_shop is not null && Fleets.TryGetValue(_shop, out var wearers)) wearers.Remove(this);
        _shop = null;
    }

    public void Apply()
    {
        var body = Worn(ShopData.PaintSlot, m_OwnColor);
        var painted = body != m_OwnColor;
        if (m_Body is not null) m_Body.Color = body;
        // The roof is what the camera sees most of: painted cars keep it in their level's full colour.
        if (m_Cabin is not null) m_Cabin.Color = painted ? m_OwnColor : Color.Lerp(body, Color.White, 0.55f);
        var smoke = Worn(ShopData.SmokeSlot, m_OwnSmokeColor);
        foreach (var fx in m_Smoke)
            if (fx is not null) fx.Color = smoke;
    }

    private Color Worn(string slot, Color own)
        => _shop?.GetWorn(slot) is { } item && TryParse(item.m_Color, out var c) ? c : own;

    /// <summary>"#RRGGBB" to a colour; false for anything else (an empty colour means the car's own).</summary>
    public static bool TryParse(string? _hex, out Color _color)
    {
        _color = Color.White;
        var s = _hex?.TrimStart('#');
        if (s is not { Length: 6 } || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var rgb)) return false;
        _color = Color.FromHex(rgb);
        return true;
    }

    /// <summary>The looks dressed from one shop, in no order: each redresses when a worn look changes.</summary>
    private sealed class Wearers
    {
        private readonly List<CarLook> _looks = [];

        public Wearers(ShopData shop) => shop.LookChanged += OnLookChanged;

        public void Add(CarLook look)
        {
            if (look._wearerIndex >= 0) return;
            look._wearerIndex = _looks.Count;
            _looks.Add(look);
        }

        public void Remove(CarLook look)
        {
            var index = look._wearerIndex;
            if (index < 0 || index >= _looks.Count || _looks[index] != look) return;
            var last = _looks[^1];
            _looks[index] = last;
            last._wearerIndex = index;
            _looks.RemoveAt(_looks.Count - 1);
            look._wearerIndex = -1;
        }

        private void OnLookChanged(string _slot)
        {
            // Each car on its own, as a handler of its own would be: one that fails leaves the others dressed.
            for (var i = 0; i < _looks.Count; i++)
            {
                try { _looks[i].Apply(); }
                catch (Exception e) { Velmo.Core.Logger.LogError("Shop", $"{_looks[i].Name} could not be dressed: {e.Message}"); }
            }
        }
    }
}
