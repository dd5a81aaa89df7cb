namespace Vantaworks.Platform;

/// <summary>
/// The desktop review service: a request completes after a short real-time delay; launching opens a
/// rating dialog in the window ("Rate", "Not now"), one at a time. "Rate" opens the store page when one is set.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string ObjectName = "ReviewDialog";

    private int _issued;
    private GameObject? _dialog;

    public float requestSeconds { get; set; } = 0.4f;

    /// <summary>The address "Rate" opens; empty opens nothing.</summary>
    public string storeUrl { get; set; } = "";

    public int launches { get; private set; }

    /// <summary>The last answer given in the dialog: true for Rate, false for Not now, null before any.</summary>
    public bool? lastAnswer { get; private set; }

    public bool dialogOpen => _dialog.IsAlive();

    public void RequestReviewFlow(Action<ReviewRequestResult> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var info = new ReviewInfo("desktop-review-" + ++_issued);
        Tweens.DelayedCall(requestSeconds, () => completion(new ReviewRequestResult(ReviewRequestResult.NoError, info)), ignoreTimeScale: true);
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        launches++;
        if (_dialog.IsAlive()) return;
        _dialog = Build();
    }

    private GameObject Build()
    {
        var canvas = UIFactory.CreateCanvas(ObjectName, short.MaxValue - 3);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        UIFactory.Stretch(UIFactory.CreateImage(canvas.transform, "Backdrop", Vector2.Zero, new Color(0f, 0f, 0f, 0.55f)).rectTransform);
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new(880f, 620f));
        UIFactory.CreateText(panel.transform, "Title", "Enjoying Parrivo?", 64f, new(800f, 100f), bold: true).rectTransform.anchoredPosition = new(0f, 200f);
        UIFactory.CreateText(panel.transform, "Stars", "* * * * *", 80f, new(800f, 110f), UIFactory.primaryColor, bold: true).rectTransform.anchoredPosition = new(0f, 60f);
        var rate = UIFactory.CreateButton(panel.transform, "Rate", "Rate", new(340f, 130f), UIFactory.positiveColor);
        rate.GetComponent<RectTransform>()!.anchoredPosition = new(190f, -180f);
        var later = UIFactory.CreateButton(panel.transform, "Not now", "Not now", new(340f, 130f), UIFactory.placeholderColor);
        later.GetComponent<RectTransform>()!.anchoredPosition = new(-190f, -180f);
        var root = canvas.gameObject;
        rate.onClick.AddListener(() => Answer(root, true));
        later.onClick.AddListener(() => Answer(root, false));
        return root;
    }

    private void Answer(GameObject root, bool rate)
    {
        lastAnswer = rate;
        if (rate && !string.IsNullOrEmpty(storeUrl)) Application.OpenURL(storeUrl);
        EngineObject.Destroy(root);
    }
}
