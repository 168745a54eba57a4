/*
 * Builds the consent screen in code: ConsentPanel hands Build to a template, and Build returns the
 * root of the finished object tree. The dim panel and the card hang under one canvas root, and the
 * card holds the title, body text and both buttons. The buttons do nothing by themselves here; the
 * UserConsentUI component added to the root receives them.
 */
using System.Numerics;
using Brask.BraskToolKit.Runtime;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Content;

/// <summary>The consent panel offered with the toolkit: a continue button and a privacy-policy button.</summary>
public static class ConsentTemplates
{
    public const int SortOrder = 1800;

    public static Template ConsentPanel() => new("UserConsentUI", Build);

    private static SceneObject Build()
    {
        var root = ScreenKit.CanvasRoot("UserConsentUI", SortOrder);
        var dim = UIFactory.CreatePanel(root.Transform, "Dim", ScreenArt.Dim);
        dim.RaycastTarget = true;
        var card = ScreenKit.Card(root.Transform, "Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 720f)).Transform;
        ScreenKit.TextAt(card, "Title", "YOUR PRIVACY", 70f, ScreenArt.Orange, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(820f, 100f), shadow: false);
        // The holder sets the 780 by 260 area; the label is stretched over it below, so the text
        // wraps within those bounds.
        var bodyHolder = ScreenKit.Element(card, "Body", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(780f, 260f));
        var body = UIFactory.CreateLabel(bodyHolder.Transform, "Text",
            "Fletch shows house ads for its own bows and levels and keeps play statistics on this computer only. Nothing is sent anywhere. Read the policy, or continue to play.",
            38f);
        body.Color = ScreenArt.Ink;
        body.Wrap = true;
        body.RectTransform.Stretch();
        // At 390 wide and centred on -205 and 205, the buttons span -400..-10 and 10..400, leaving
        // a gap of 20.
        var privacy = ScreenKit.Button(card, "Privacy Policy", "PRIVACY POLICY", ScreenArt.Blue, new Vector2(0.5f, 1f), new Vector2(-205f, -110f), new Vector2(390f, 120f),
            out _, fontSize: 40f);
        var next = ScreenKit.Button(card, "Continue", "CONTINUE", ScreenArt.Green, new Vector2(0.5f, 1f), new Vector2(205f, -110f), new Vector2(390f, 120f),
            out _, fontSize: 44f);
        // The continue button goes first, the reverse of the order in which the two are made.
        root.AddComponent(new UserConsentUI(next, privacy));
        return root;
    }
}
