/*
 * Asks for one purchase by building a fresh dialog on every call and handing the answer callback
 * to a PurchaseDialogView on its root. That view reports the player's choice and destroys the
 * dialog. Nothing is remembered here between calls, so a second Ask would open a second dialog;
 * DesktopPurchaseService prevents that with its busy flag.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Confirms a purchase in the game window: a panel over everything else showing the product and its
/// price, with a Buy and a Cancel button. The panel survives scene loads; if it is destroyed
/// unanswered, the purchase counts as cancelled.
/// </summary>
public sealed class PurchaseDialog : IPurchaseConfirmation
{
    public const string ObjectName = "PurchaseDialog";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.13f, 0.14f, 0.18f);
    private static readonly Color BuyColour = new(0.2f, 0.62f, 0.32f);
    private static readonly Color CancelColour = new(0.4f, 0.4f, 0.44f);

    public void Ask(PurchasePrice offer, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(answer);

        var root = new GameObject(ObjectName);
        Element(root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var canvas = root.AddComponent<Canvas>();
        // 32767 is the highest order a short can hold, one above the full-screen advert.
        canvas.sortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>();
        var view = root.AddComponent<PurchaseDialogView>();

        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = Backdrop;

        var panel = Child(root, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(900f, 620f));
        panel.AddComponent<Image>().color = Panel;
        Label(panel, "Title", "Buy " + offer.title + "?", 60f, new(0f, 170f), new(820f, 140f));
        Label(panel, "Price", offer.displayPrice, 84f, new(0f, 20f), new(820f, 120f));
        // Both buttons must be set before Open, which skips a missing one without an error and
        // would leave it dead. At 340 wide and centred on 200 and -200, they leave a gap of 60
        // between them.
        view.buy = ButtonIn(panel, "Buy", BuyColour, new(200f, -190f));
        view.cancel = ButtonIn(panel, "Cancel", CancelColour, new(-200f, -190f));

        view.Open(answer);
        // Without this a scene load would destroy the root, and the view would answer that as a
        // cancel.
        EngineObject.DontDestroyOnLoad(root);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        Element(go, anchorMin, anchorMax, position, size);
        return go;
    }

    /// <summary>
    /// The size counts on top of the span between the anchors. Equal anchors make it the element's
    /// real size, while anchors from zero to one with a zero size fill the parent, as the backdrop
    /// does.
    /// </summary>
    private static void Element(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    private static Text Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = Child(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), position, box).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        // Labels let touches through, so a press on a button's caption reaches the button beneath
        // it.
        label.raycastTarget = false;
        return label;
    }

    private static Button ButtonIn(GameObject panel, string caption, Color colour, Vector2 position)
    {
        var go = Child(panel, caption, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(340f, 130f));
        var image = go.AddComponent<Image>();
        image.color = colour;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        Label(go, "Caption", caption, 56f, Vector2.Zero, new(320f, 120f));
        return button;
    }
}
