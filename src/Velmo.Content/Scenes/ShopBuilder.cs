/*
 * Builds the shop screen from the items in ShopData, nested as groups, tabs, carousels, pages and
 * cards. Build makes the header and one group per slot that has items, BuildTabs adds the tabs of
 * a group, Carousel splits a tab's items into pages, and Card draws one item. Each level adds what
 * it made to its owner's list (m_Groups, m_Tabs, m_Pages), and clicks are bound to the screen,
 * group, carousel and card components. The item list is read once, during the build.
 */
using System.Numerics;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Engine;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>
/// The shop screen: a header with the coins and a close button, one group per look slot (paint,
/// smoke), in each a tab per category, and in each tab a carousel of pages of four item cards.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// The order here is the order of the group buttons from left to right. Slot must equal an
    /// item's m_Slot exactly; items of a slot missing from this table are logged by WarnUnshown and
    /// get no card.
    /// </summary>
    private static readonly (string Slot, string Label, Icon? Icon)[] Slots =
    [
        (ShopData.PaintSlot, "PAINT", GameIcons.Car),
        (ShopData.SmokeSlot, "SMOKE", GameIcons.Puff),
    ];

    public const int CardsPerPage = 4;
    // Pages are as wide as the screen, so a page slides in from the screen's edge and needs no clipping.
    private static readonly Vector2 PageSize = new(1080f, 1060f);
    /// <summary>
    /// Tied to PageSize, CardGap and CardsPerPage: two cards and a gap take 920 of the page's 1080
    /// across, and 20 of padding, two cards and a gap fill its 1060 down exactly. Change one and
    /// the two-by-two grid must be worked out again.
    /// </summary>
    private static readonly Vector2 CardSize = new(440f, 500f);
    private const float CardGap = 40f;
    /// <summary>
    /// Measured from the top of the content. The tab bar is centred at 400 and 90 high, so it ends
    /// at 445 and leaves 25 above the pages.
    /// </summary>
    private const float PagesTop = 470f;

    public static ShopScreen Build(Transform canvas)
    {
        var (screen, content) = Screen<ShopScreen>(canvas, "ShopScreen");
        var c = content.Transform;
        Panel(content, Palette.DeepNavy).RaycastTarget = true; // the road under the shop takes no taps

        var header = Node(c, "Header", new Vector2(0.5f, 0f), new Vector2(1080f, 190f), new Vector2(0f, 95f));
        Panel(header, Palette.Navy);
        DropShadow(header, 10f, 0.35f);
        var title = Node(header.Transform, "Title", Center, new Vector2(400f, 120f));
        Text(title, "SHOP", 96f, Palette.Yellow);
        DropShadow(title, 6f, 0.4f);
        // As wide as the title leaves room for: a ten-digit balance still reads at nearly full size.
        var coins = Node(header.Transform, "Coins", new Vector2(0f, 0.5f), new Vector2(330f, 96f), new Vector2(205f, 0f));
        Panel(coins, Palette.DeepNavy, 48f).RaycastTarget = false;
        Icon(Node(coins.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(50f, 0f)), GameIcons.Coin, Palette.Yellow);
        coins.SceneObject.AddComponent<CurrencyBar>().m_CurrencyText =
            Text(Node(coins.Transform, "Amount", Center, new Vector2(240f, 90f), new Vector2(40f, 0f)), "0", 52f, Color.White, TextAlign.Left);
        Button(Node(header.Transform, "CloseButton", new Vector2(1f, 0.5f), new Vector2(120f, 120f), new Vector2(-90f, 0f)), "X", Palette.Red, screen.OnClickCloseBtn, null, 64f);

        // May be null: WarnUnshown then returns at once and no slot passes the filter below, so
        // the screen opens with its header alone and the loop never reaches shop!.
        var shop = ShopData.Instance;
        WarnUnshown(shop);
        var bar = Node(c, "Groups", new Vector2(0.5f, 0f), new Vector2(1000f, 120f), new Vector2(0f, 270f));
        // A slot without items gets no button, and null entries in m_Items are passed over.
        var slots = Slots.Where(s => shop is not null && shop.m_Items.Any(i => i?.m_Slot == s.Slot)).ToArray();
        for (var g = 0; g < slots.Length; g++)
        {
            var (slot, label, icon) = slots[g];
            // Centres the row whatever its length: two groups stand at -240 and 240, a single one
            // at 0. Buttons are 450 wide, so a step of 480 leaves 30 between them.
            var x = (g - (slots.Length - 1) / 2f) * 480f;
            var button = Node(bar.Transform, label + "GroupButton", Center, new Vector2(450f, 110f), new Vector2(x, 0f));
            var group = button.SceneObject.AddComponent<ShopGroup>();
            // The click handler captures the group declared inside the loop, so each button opens
            // its own.
            TabLook(group, button, label, icon, 52f, () => screen.ShowGroup(group));
            var container = Fill(c, label + "Group");
            group.m_Container = container.SceneObject;
            BuildTabs(container.Transform, group, shop!, slot);
            screen.m_Groups.Add(group);
        }
        return screen;
    }

    // An item whose slot or category the screen does not show would be on sale nowhere.
    private static void WarnUnshown(ShopData? shop)
    {
        if (shop is null) return;
        foreach (var item in shop.m_Items)
        {
            if (item is null) continue;
            // One warning per item at most: the category is checked just for items whose slot is
            // known. A null category is looked up as an empty string.
            if (!Slots.Any(s => s.Slot == item.m_Slot))
                EngineLog.Warning($"Shop item {item.name}: slot \"{item.m_Slot}\" is none of {string.Join(", ", Slots.Select(s => s.Slot))}; it is not shown.");
            else if (!shop.m_Categories.Contains(item.m_StaticData.m_CategoryId ?? ""))
                EngineLog.Warning($"Shop item {item.name}: category \"{item.m_StaticData.m_CategoryId}\" is not in m_Categories; it is not shown.");
        }
    }

    private static void BuildTabs(Transform container, ShopGroup group, ShopData shop, string slot)
    {
        // Keeps the order of m_Categories and drops those with nothing in this slot. A category
        // with items in both slots gets a tab in each group, holding that slot's items alone.
        var categories = shop.m_Categories.Where(cat => shop.GetCategoryItems(cat).Any(i => i.m_Slot == slot)).ToArray();
        var bar = Node(container, "Tabs", new Vector2(0.5f, 0f), new Vector2(1000f, 90f), new Vector2(0f, 400f));
        for (var t = 0; t < categories.Length; t++)
        {
            var category = categories[t];
            // Three tabs stand at -310, 0 and 310; at 290 wide they span 910 of the bar's 1000.
            var x = (t - (categories.Length - 1) / 2f) * 310f;
            var button = Node(bar.Transform, category + "TabButton", Center, new Vector2(290f, 84f), new Vector2(x, 0f));
            var tab = button.SceneObject.AddComponent<ShopTab>();
            TabLook(tab, button, category.ToUpperInvariant(), null, 40f, () => group.ShowTab(tab));
            var items = shop.GetCategoryItems(category).Where(i => i.m_Slot == slot).ToList();
            tab.m_Container = Carousel(container, category, items).SceneObject;
            group.m_Tabs.Add(tab);
        }
    }

    /// <summary>A tab's button: a dark pill that turns yellow while its tab is open, through the tab's show and hide feedbacks.</summary>
    private static void TabLook(ShopTab tab, UIRect button, string label, Icon? icon, float fontSize, Action click)
    {
        var core = button.SceneObject.AddComponent<CoreButton>();
        // A corner radius of half the height rounds the ends fully into a pill: 55 for a group
        // button, 42 for a tab.
        core.TargetGraphic = Panel(button, Palette.Navy, button.SizeDelta.Y / 2f);
        core.OnClick.AddListener(click);
        Face(button.Transform, label, icon, fontSize, Color.White);
        // Drawn over the idle face, so the open tab reads as one bright piece.
        var lit = Fill(button.Transform, "Selected");
        // Lies over the button's own panel, so it must not take taps or it would stand between the
        // finger and the button's target graphic.
        Panel(lit, Palette.Yellow, button.SizeDelta.Y / 2f).RaycastTarget = false;
        Face(lit.Transform, label, icon, fontSize, Palette.Ink);
        lit.SceneObject.SetActive(false);
        tab.m_Button = core;
        // Two players on one object switch the same overlay on and off. The overlay starts hidden,
        // so a tab looks open after its show feedback has played.
        tab.m_BtnShowFeedback = button.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(lit.SceneObject, true));
        tab.m_BtnHideFeedback = button.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(lit.SceneObject, false));
    }

    /// <summary>
    /// Called twice per button, for the idle and the lit face, with the same layout so that one
    /// covers the other exactly. The parent must carry a UIRect with its size known, since the icon
    /// is 0.6 of its height: 66 on a 110 button, with the label moved 33 to the right to make room.
    /// </summary>
    private static void Face(Transform parent, string label, Icon? icon, float fontSize, Color colour)
    {
        var labelRect = Fill(parent, "Label");
        if (icon is not null)
        {
            var h = parent.SceneObject.GetComponent<UIRect>()!.Rect.Height * 0.6f;
            Icon(Node(parent, "Icon", new Vector2(0f, 0.5f), new Vector2(h, h), new Vector2(h, 0f)), icon, colour);
            labelRect.AnchoredPosition = new Vector2(h * 0.5f, 0f);
        }
        Text(labelRect, label, fontSize, colour);
    }

    private static UIRect Carousel(Transform parent, string category, List<ShopItem> items)
    {
        var root = Fill(parent, category + "Tab");
        var carousel = root.SceneObject.AddComponent<ShopCarousel>();
        var viewport = Node(root.Transform, "Pages", new Vector2(0f, 0f), PageSize);
        // With the pivot at zero the position below means the top left corner; it would otherwise
        // refer to another point of the rectangle.
        viewport.Pivot = Vector2.Zero;
        viewport.AnchoredPosition = new Vector2(0f, PagesTop);
        var pages = Node(viewport.Transform, "PageContainer", Vector2.Zero, PageSize);
        pages.Pivot = Vector2.Zero;
        pages.AnchoredPosition = Vector2.Zero;
        var grid = pages.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = PageSize;
        carousel.m_PageContainer = pages;
        carousel.m_PageGrid = grid;

        // Rounds up, so 4 items take one page, 5 take two and 9 take three. An empty list still
        // gets one blank page.
        var pageCount = Math.Max(1, (items.Count + CardsPerPage - 1) / CardsPerPage);
        for (var p = 0; p < pageCount; p++)
        {
            var page = Node(pages.Transform, "Page" + p, Vector2.Zero, PageSize);
            var cards = page.SceneObject.AddComponent<GridLayout>();
            cards.CellSize = CardSize;
            cards.Spacing = new Vector2(CardGap, CardGap);
            // Splits the width left over by two cards and their gap: (1080 - 880 - 40) / 2 = 80 on
            // each side.
            var side = (PageSize.X - 2f * CardSize.X - CardGap) / 2f;
            cards.Padding = new RectOffset(side, side, 20f, 0f);
            // The last page may be part full: with 6 items, page 1 holds items 4 and 5.
            for (var i = p * CardsPerPage; i < Math.Min(items.Count, (p + 1) * CardsPerPage); i++) Card(page.Transform, items[i]);
            carousel.m_Pages.Add(page.SceneObject.AddComponent<ShopCarouselPage>());
        }
        // Comes after the loop, when the container, the grid and the full list of pages are in
        // place.
        carousel.SetScrollRectWidth();

        // Arrows and a dot per page under the cards.
        var controls = Node(root.Transform, "Controls", new Vector2(0.5f, 0f), new Vector2(1000f, 130f), new Vector2(0f, PagesTop + PageSize.Y + 60f));
        var prev = Button(Node(controls.Transform, "PrevButton", new Vector2(0f, 0.5f), new Vector2(160f, 120f), new Vector2(100f, 0f)), "<", Palette.Navy, carousel.PrevPage, null, 72f);
        var next = Button(Node(controls.Transform, "NextButton", new Vector2(1f, 0.5f), new Vector2(160f, 120f), new Vector2(-100f, 0f)), ">", Palette.Navy, carousel.NextPage, null, 72f);
        carousel.m_PrevButton = prev;
        carousel.m_NextButton = next;
        for (var p = 0; p < pageCount; p++)
        {
            var x = (p - (pageCount - 1) / 2f) * 50f;
            // Dots are added in page order, so a dot's index matches its page in m_Pages. Three
            // pages put them at -50, 0 and 50.
            carousel.m_PageDots.Add(Panel(Node(controls.Transform, "Dot" + p, Center, new Vector2(28f, 28f), new Vector2(x, 0f)), Color.White, 14f));
        }
        carousel.m_DotOnColor = Palette.Yellow;
        return root;
    }

    private static void Card(Transform page, ShopItem item)
    {
        var rect = Node(page, ShopData.IdOf(item) + "Card", Vector2.Zero, CardSize);
        Panel(rect, Color.White, 40f).RaycastTarget = true;
        DropShadow(rect, 12f, 0.35f);
        var card = rect.SceneObject.AddComponent<ShopItemCard>();
        card.m_Item = item;
        var t = rect.Transform;

        var swatch = Node(t, "Swatch", new Vector2(0.5f, 0f), new Vector2(260f, 260f), new Vector2(0f, 170f));
        // An unreadable colour falls back to red for the paint picture, and to white for the puffs
        // below.
        var look = CarLook.TryParse(item.m_Color, out var colour) ? colour : Palette.Red;
        Panel(swatch, Palette.Sky.WithAlpha(0.3f), 130f).RaycastTarget = false;
        if (item.m_Slot == ShopData.SmokeSlot)
        {
            // Puffs: three soft dots of the smoke's colour behind a small car.
            var puff = CarLook.TryParse(item.m_Color, out var p) ? p : Color.White;
            foreach (var (x, y, s) in new[] { (-70f, -40f, 90f), (-20f, 40f, 70f), (60f, -10f, 80f) })
            {
                var dot = Panel(Node(swatch.Transform, "Puff", Center, new Vector2(s, s), new Vector2(x, y)), puff, s / 2f);
                dot.RaycastTarget = false;
                dot.OutlineWidth = 3f;
                dot.OutlineColor = Palette.Ink.WithAlpha(0.25f);
            }
            // Added after the puffs so that it is drawn over them. The smoke card's car is red for
            // each item, as the puffs carry the item's colour.
            Icon(Node(swatch.Transform, "Car", Center, new Vector2(130f, 130f), new Vector2(40f, 60f)), GameIcons.Car, Palette.Red);
        }
        else
        {
            var picture = GameIcons.Named(item.m_Icon);
            // A wrong icon name costs the card its picture but not its place: it is logged and the
            // card is still built and usable.
            if (picture is null) EngineLog.Warning($"Shop item {item.name}: no icon is named \"{item.m_Icon}\"; its card shows none.");
            Icon(Node(swatch.Transform, "Car", Center, new Vector2(210f, 210f)), picture, look);
        }
        var lockIcon = Node(t, "Lock", new Vector2(1f, 0f), new Vector2(90f, 90f), new Vector2(-70f, 70f));
        Panel(lockIcon, Palette.Ink, 45f).RaycastTarget = false;
        Icon(Node(lockIcon.Transform, "Icon", Center, new Vector2(56f, 56f)), GameIcons.Lock, Color.White);
        card.m_LockIcon = lockIcon.SceneObject;

        Text(Node(t, "Title", new Vector2(0.5f, 0f), new Vector2(420f, 60f), new Vector2(0f, 335f)), item.m_Title, 44f, Palette.Ink);

        var action = Node(t, "ActionButton", new Vector2(0.5f, 1f), new Vector2(360f, 96f), new Vector2(0f, -64f));
        // The caption starts empty and the label is looked up three lines on, so Button must run
        // first to create it. The cast to Image throws if the button's target graphic is of
        // another type.
        var button = Button(action, "", Palette.Green, card.OnClickActionBtn, null, 46f);
        card.m_ActionButton = button;
        card.m_ActionBackground = (Image)button.TargetGraphic!;
        card.m_ActionText = action.SceneObject.GetComponentInChildren<TextLabel>();
        card.m_RefusedFeedback = action.SceneObject.AddComponent<FeedbackPlayer>().Add(new NudgeFeedback(action));

        // Added last so that it lies over the card, with the same corner radius of 40 as its
        // panel. It covers the action button too, so it must take no taps, and it is unfilled so
        // that just the ring shows.
        var worn = Fill(t, "Worn");
        var ring = worn.SceneObject.AddComponent<Image>();
        ring.Filled = false;
        ring.CornerRadius = 40f;
        ring.OutlineWidth = 10f;
        ring.OutlineColor = Palette.Yellow;
        ring.RaycastTarget = false;
        worn.SceneObject.SetActive(false);
        card.m_WornMark = worn.SceneObject;
    }
}
