/*
 * Builds the card offering the earnings made while the game was closed, as a tree of nodes under
 * the canvas passed in. Build works from the dimmed backdrop inwards, and hands the texts, buttons
 * and feedbacks it makes to the WelcomeBackCard component it returns. The away line and the sum
 * are only starting texts here. Both buttons call back into that same component, so collecting and
 * doubling are decided there and not in this layout.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>The "welcome back" card: what the fleet earned while the game was closed, to collect or to multiply with an ad.</summary>
public static class WelcomeBackBuilder
{
    public const string CollectName = "WelcomeCollect";
    public const string DoubleName = "WelcomeDouble";

    public static WelcomeBackCard Build(Transform canvas)
    {
        // The screen must come with m_ShowFeedback already set, since the pop of the sum is added
        // to it below and a null would throw.
        var (card, content) = Screen<WelcomeBackCard>(canvas, "WelcomeBackCard");
        Panel(content, Palette.Dim).RaycastTarget = true; // the road waits under the card
        var box = Node(content.Transform, "Card", Center, new Vector2(860f, 900f));
        Panel(box, Color.White, 56f);
        DropShadow(box, 16f, 0.3f);
        // Centred 20 below the card's top edge and 150 tall, so it stands 55 above the card.
        var ribbon = Node(box.Transform, "Ribbon", new Vector2(0.5f, 0f), new Vector2(780f, 150f), new Vector2(0f, 20f));
        Panel(ribbon, Palette.Yellow, 40f).RaycastTarget = false;
        Text(Fill(ribbon.Transform, "Label"), "WELCOME BACK!", 80f, Palette.Ink);

        card.m_AwayText = Text(Node(box.Transform, "Away", new Vector2(0.5f, 0.27f), new Vector2(780f, 70f)), "You were away", 46f, Palette.Ink.WithAlpha(0.75f));
        Text(Node(box.Transform, "Earned", new Vector2(0.5f, 0.35f), new Vector2(780f, 60f)), "Your cars kept driving and earned", 38f, Palette.Ink.WithAlpha(0.6f));
        var amount = Node(box.Transform, "Amount", new Vector2(0.5f, 0.49f), new Vector2(700f, 150f));
        Panel(amount, Palette.Navy, 75f).RaycastTarget = false;
        Icon(Node(amount.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(90f, 0f)), GameIcons.Coin, Palette.Yellow);
        // Shifted 50 right to clear the coin: the label spans 150 to 650 of the pill's 700, and
        // the coin ends at 145.
        card.m_AmountText = Text(Node(amount.Transform, "Label", Center, new Vector2(500f, 130f), new Vector2(50f, 0f)), "0", 90f, Color.White);
        // The sum pops once the card is up, to draw the eye to it.
        card.m_ShowFeedback!.Add(new VelmoFeedbackScale
        {
            AnimateScaleTarget = amount.Transform,
            AnimateScaleDuration = 0.35f,
            RemapCurveZero = 1f,
            RemapCurveOne = 1.12f,
            AnimateZ = false,
            Timing = { InitialDelay = 0.2f },
        });

        var twice = Node(box.Transform, DoubleName, new Vector2(0.5f, 0.69f), new Vector2(640f, 150f));
        card.m_DoubleButton = Button(twice, "COLLECT x2", Palette.Orange, card.OnClickDouble, GameIcons.Play, 62f);
        // Looked up before the badge puts its own "AD" text under this button, so the search
        // cannot return that one.
        card.m_DoubleText = twice.SceneObject.GetComponentInChildren<TextLabel>();
        var badge = Node(twice.Transform, "Ad", new Vector2(1f, 0f), new Vector2(80f, 46f), new Vector2(-30f, 10f));
        Panel(badge, Palette.Navy, 23f).RaycastTarget = false;
        Text(Fill(badge.Transform, "Label"), "AD", 30f, Color.White);
        twice.SceneObject.AddComponent<AdsLayout>().m_AdMarks.Add(badge.SceneObject); // no "AD" with ads off
        var collect = Node(box.Transform, CollectName, new Vector2(0.5f, 0.87f), new Vector2(480f, 130f));
        card.m_CollectButton = Button(collect, "COLLECT", Palette.Green, card.OnClickCollect, GameIcons.Coin, 60f);
        card.m_CollectFeedback = card.SceneObject.AddComponent<FeedbackPlayer>().Add(new VelmoFeedbackSound { Sfx = GameSounds.Coin });
        return card;
    }
}
