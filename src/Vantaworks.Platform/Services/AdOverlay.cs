/*
 * Builds the window objects for simulated adverts, either a full-screen one or a banner. Both
 * start from Root, which gives them a canvas that outlives scene loads. The full-screen advert
 * also gets an AdOverlayView, which runs the countdown and the close button from then on, while
 * the banner has no view of its own. The finished object goes back to the caller, as nothing here
 * keeps or destroys it.
 */
namespace Vantaworks.Platform;

/// <summary>Builds the simulated network's adverts in the window, on canvases above every other.</summary>
internal static class AdOverlay
{
    public const string FullScreenName = "SimulatedAdvert";
    public const string BannerName = "SimulatedBanner";

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f, 0.6f);
    private static readonly Color InterstitialColour = new(0.95f, 0.55f, 0.2f);
    private static readonly Color RewardedColour = new(0.42f, 0.34f, 0.9f);
    private static readonly Color BannerColour = new(0.16f, 0.5f, 0.85f);
    private static readonly Color CloseColour = new(0.3f, 0.3f, 0.36f);

    /// <summary>
    /// Pressing the X only runs close; the canvas stays up until something destroys it. Destroying
    /// it unclosed runs close as well, but the view drops the callback after its first use, so it
    /// runs once at most.
    /// </summary>
    public static GameObject FullScreen(SimulatedAd ad, float seconds, bool closeByItself, Action close)
    {
        // Order 32766 puts it above the banner at 32765 and below the purchase dialog at 32767.
        var canvas = Root(FullScreenName, short.MaxValue - 1);
        var root = canvas.transform;
        // The backdrop catches every touch: nothing under a full-screen advert can be pressed.
        UIFactory.Stretch(UIFactory.CreateImage(root, "Backdrop", Vector2.Zero, Backdrop).rectTransform);

        var rewarded = ad.kind == AdKind.Rewarded;
        var card = UIFactory.CreatePanel(root, "Card", new(900f, 1240f));
        card.rectTransform.anchoredPosition = new(0f, 40f);
        var art = UIFactory.CreateImage(card.transform, "Art", new(800f, 560f), rewarded ? RewardedColour : InterstitialColour, 36f);
        art.rectTransform.anchoredPosition = new(0f, 250f);
        art.raycastTarget = false;
        UIFactory.CreateText(art.transform, "Headline", rewarded ? "Watch to the end\nfor your reward!" : "Play more games\nlike Parrivo!", 78f, new(760f, 400f), Color.white, bold: true).raycastTarget = false;
        UIFactory.CreateText(card.transform, "Kind", rewarded ? "Rewarded advert" : "Advertisement", 52f, new(820f, 80f), bold: true).rectTransform.anchoredPosition = new(0f, -110f);
        // Starts empty because Open writes the first text before this method returns, for example
        // "Close in 5 s" for 5 seconds.
        var countdown = UIFactory.CreateText(card.transform, "Countdown", "", 60f, new(820f, 100f));
        countdown.rectTransform.anchoredPosition = new(0f, -240f);
        var unit = UIFactory.CreateText(card.transform, "Unit", ad.adUnitId, 30f, new(860f, 60f), CloseColour);
        unit.rectTransform.anchoredPosition = new(0f, -360f);

        var closeButton = UIFactory.CreateButton(root, "Close", "X", new(150f, 150f), CloseColour);
        var closeRect = closeButton.GetComponent<RectTransform>()!;
        closeRect.anchorMin = closeRect.anchorMax = Vector2.One;
        closeRect.anchoredPosition = new(-120f, -140f);

        var view = canvas.gameObject.AddComponent<AdOverlayView>();
        // With seconds at 0 or less and closeByItself set, close runs inside this call, before the
        // caller has received the object.
        view.Open(ad, seconds, closeByItself, close, countdown, closeButton);
        return canvas.gameObject;
    }

    public static GameObject Banner(SimulatedAd ad)
    {
        var canvas = Root(BannerName, short.MaxValue - 2);
        // The size is in density-independent pixels; a 1080-wide reference is a phone at 2x and a bit.
        var size = new Vector2(ad.size.width * 2f, ad.size.height * 2f);
        var safe = UIFactory.CreateRect("Safe Area", canvas.transform, Vector2.Zero);
        safe.anchorMin = Vector2.Zero;
        safe.anchorMax = Vector2.One;
        safe.gameObject.AddComponent<SafeAreaPanel>();
        var bar = UIFactory.CreateImage(safe.transform, "Banner", size, BannerColour);
        var rt = bar.rectTransform;
        // Anchors and pivot at the bottom centre rest the bar's lower edge on the safe area's,
        // whatever its height. A 468 x 60 advert makes a bar of 936 x 120, while its text still
        // says 468 x 60.
        rt.anchorMin = rt.anchorMax = new(0.5f, 0f);
        rt.pivot = new(0.5f, 0f);
        rt.anchoredPosition = Vector2.Zero;
        UIFactory.CreateText(bar.transform, "Text", "Advert  " + ad.size.width + " x " + ad.size.height, 44f, size, Color.white, bold: true).raycastTarget = false;
        return canvas.gameObject;
    }

    private static Canvas Root(string name, int order)
    {
        var canvas = UIFactory.CreateCanvas(name, order);
        // A scene load would otherwise destroy the canvas, and a full-screen advert would then
        // report its close early.
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        return canvas;
    }
}
