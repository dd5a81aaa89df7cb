namespace Vantaworks;

/// <summary>One competitor of a <see cref="Manager_Ranking"/>: a name, a score and the scene object it stands for.</summary>
public class RankingEntry
{
    /// <summary>Raised after <see cref="SetScore"/>.</summary>
    public Action? _OnScoreUpdated;

    public RankingEntry(string name, Transform competitorTransform, bool isPlayer, float score)
    {
        competitorName = name ?? "";
        this.competitorTransform = competitorTransform;
        this.isPlayer = isPlayer;
        competitorScore = score;
    }

    /// <summary>Raised after <see cref="ChangeName"/>.</summary>
    public event Action? _OnNameUpdated;

    public bool isPlayer { get; }

    public string competitorName { get; private set; }

    public float competitorScore { get; private set; }

    public Transform competitorTransform { get; }

    /// <summary>The competitor's "ui" theme colour once read; kept so rows made after the competitor is gone (end cards) still show it.</summary>
    public Color? themeColor { get; private set; }

    public void RememberThemeColor(Color color) => themeColor = color;

    public void ChangeName(string newName)
    {
        competitorName = newName ?? "";
        _OnNameUpdated?.Invoke();
    }

    public void SetScore(float newScore)
    {
        competitorScore = newScore;
        _OnScoreUpdated?.Invoke();
    }
}
