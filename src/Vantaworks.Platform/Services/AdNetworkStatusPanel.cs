/*
 * Builds a mediation panel in code and rewrites its text from the ad network's own description
 * about twice a second. Open reuses a live panel found by object name, or else builds the canvas
 * and attaches this component to its root. Update then counts down to the next Show, which
 * rewrites the text and restarts the countdown.
 */
namespace Vantaworks.Platform;

/// <summary>The simulated network's mediation tool: its adapters, the adverts it has loaded and its fill rate, kept up to date while open.</summary>
public sealed class AdNetworkStatusPanel : Behaviour
{
    public const string ObjectName = "MediationTool";

    private SimulatedAdNetwork? _network;
    private Text? _text;
    private float _refresh;

    /// <summary>Opens the panel, or brings the open one up to date.</summary>
    public static AdNetworkStatusPanel Open(SimulatedAdNetwork network)
    {
        // The lookup relies on the canvas root bearing this same name; a reused panel keeps the
        // network it was built with.
        var existing = GameObject.Find(ObjectName);
        var open = existing.IsAlive() ? existing.GetComponent<AdNetworkStatusPanel>() : null;
        if (open.IsAlive())
        {
            open.Show();
            return open;
        }
        var canvas = UIFactory.CreateCanvas(ObjectName, short.MaxValue - 4);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new(960f, 900f));
        UIFactory.CreateText(panel.transform, "Title", "Mediation Tool", 60f, new(880f, 90f), bold: true).rectTransform.anchoredPosition = new(0f, 370f);
        var text = UIFactory.CreateText(panel.transform, "Status", "", 38f, new(880f, 560f), alignment: TextAnchor.UpperLeft);
        text.rectTransform.anchoredPosition = new(0f, 20f);
        var close = UIFactory.CreateButton(panel.transform, "Close", "Close", new(320f, 120f), UIFactory.secondaryColor);
        close.GetComponent<RectTransform>()!.anchoredPosition = new(0f, -360f);
        var root = canvas.gameObject;
        // Destroying the root removes the text, button and this component together.
        close.onClick.AddListener(() => Destroy(root));
        var view = root.AddComponent<AdNetworkStatusPanel>();
        view._network = network;
        view._text = text;
        view.Show();
        return view;
    }

    public string status => _text?.text ?? "";

    public override void Update()
    {
        // Unscaled time keeps the countdown running while the game is paused by time scale. With
        // 0.2 s frames, 0.5 falls to 0.3, 0.1, then −0.1, so the third frame refreshes.
        _refresh -= Time.unscaledDeltaTime;
        if (_refresh <= 0f) Show();
    }

    private void Show()
    {
        _refresh = 0.5f;
        if (_network is not null && _text is not null) _text.text = _network.Describe();
    }
}
