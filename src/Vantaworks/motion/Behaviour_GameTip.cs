namespace Vantaworks;

/// <summary>
/// Shows one tip of a numbered sequence per start of its scene, each after the previous one was
/// dismissed; once all are done the sequence starts over only after <c>_daysUntilShow</c> days away.
/// </summary>
public class Behaviour_GameTip : Behaviour
{
    /// <summary>The local date and time; tests replace it to set the clock.</summary>
    public static Func<DateTime> now = static () => DateTime.Now;

    public string SAVE_KEY = "GameTip";

    [SerializeField] private int _daysUntilShow = 3;
    [SerializeField] private int _showedAmount;

    public SceneEvent OnGameTipShow = new();
    public SceneEvent[] OnGameTipsShowByAmount = Array.Empty<SceneEvent>();
    public SceneEvent OnGameTipPass = new();

    public int showedAmount => _showedAmount;

    public override void Start() => CheckTips();

    public void PassTips()
    {
        _showedAmount++;
        OnGameTipPass.Invoke();
        var stamp = now().ToBinary();
        KeyValueStore.SetInt(SAVE_KEY + "_lowBits", (int)(stamp & 0xFFFFFFFFL));
        KeyValueStore.SetInt(SAVE_KEY + "_highBits", (int)(stamp >> 32));
        KeyValueStore.SetInt(SAVE_KEY + "_amount", _showedAmount);
    }

    /// <summary>The saved dismissal time from its two stored halves, or null (with a warning) when they make no valid time.</summary>
    public static DateTime? DecodeTime(int lowBits, int highBits, string key)
    {
        // The low half is unsigned within the 64-bit value: widen it without its sign.
        var stamp = ((long)highBits << 32) | (uint)lowBits;
        try
        {
            return DateTime.FromBinary(stamp);
        }
        catch (ArgumentException)
        {
            Log.Warning($"Behaviour_GameTip '{key}': the saved dismissal time is not a valid time; tips start as if nothing was saved.");
            return null;
        }
    }

    private void CheckTips()
    {
        var current = now();
        var amountKey = SAVE_KEY + "_amount";
        var lowKey = SAVE_KEY + "_lowBits";
        if (KeyValueStore.HasKey(amountKey)) _showedAmount = KeyValueStore.GetInt(amountKey);
        DateTime? last = null;
        if (KeyValueStore.HasKey(lowKey)) last = DecodeTime(KeyValueStore.GetInt(lowKey), KeyValueStore.GetInt(SAVE_KEY + "_highBits"), SAVE_KEY);
        if (_showedAmount < 0)
        {
            Log.Warning($"Behaviour_GameTip '{SAVE_KEY}': the saved number of tips shown is negative ({_showedAmount}); tips start as if nothing was saved.");
            last = null;
        }
        if (last is null)
        {
            // Nothing (sound) saved: the sequence starts at its first tip.
            _showedAmount = 0;
            ShowTip(0);
            return;
        }
        if (_showedAmount < OnGameTipsShowByAmount.Length)
        {
            ShowTip(_showedAmount);
            return;
        }
        var days = (int)(current - last.Value).TotalDays;
        if (days < _daysUntilShow)
        {
            this.DoOnNextFrame(PassTips);
            return;
        }
        _showedAmount = 0;
        ShowTip(0);
    }

    private void ShowTip(int index)
    {
        OnGameTipShow.Invoke();
        if ((uint)index < (uint)OnGameTipsShowByAmount.Length) OnGameTipsShowByAmount[index]?.Invoke();
    }
}
