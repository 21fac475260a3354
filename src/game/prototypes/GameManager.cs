using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Where a prototype level stands: waiting for the first click, running, or over.</summary>
public enum GameState { Start = 0, Playing = 1, Dead = 2 }

/// <summary>The prototype levels' fixed texts and tags.</summary>
public static class Constants2
{
    public const string PlayerTag = "Player";
    public const string AnimationStarted = "started";
    public const string AnimationJump = "jump";
    public const string WidePathBorderTag = "WidePathBorder";
    public const string StatusTapToStart = "Click or press Enter to start";
    public const string StatusDeadTapToStart = "Dead. Click or press Enter to start";
}

public static class Constants
{
    public const string LeaderboardName = "Default";
}

/// <summary>
/// The state of a prototype level. One live instance: a second one made while the first lives switches itself off at
/// once and is never the registered one.
/// </summary>
public sealed class GameManager : Behaviour
{
    sealed class Registered { public GameManager? Instance; }

    public static GameManager? instance
    {
        get
        {
            var r = World.Current.Statics<Registered>().Instance;
            return r is { Object.IsRemoved: false } ? r : null;
        }
    }

    public GameState GameState { get; set; }
    /// <summary>Allows the rotating mover's next turn. Nothing in the levels sets it.</summary>
    public bool CanSwipe { get; set; }

    protected override void Created()
    {
        if (instance is { } other && other != this) { Enabled = false; return; }
        World.Statics<Registered>().Instance = this;
    }

    public void Die()
    {
        UIManager.instance.SetStatus(Constants2.StatusDeadTapToStart);
        GameState = GameState.Dead;
    }
}

/// <summary>
/// The prototype levels' score and status line. One live instance; asking for it where none lives makes a bare one.
/// The score shows every frame.
/// </summary>
public sealed class UIManager : Behaviour
{
    sealed class Registered { public UIManager? Instance; }

    public float score;
    public TextWidget? ScoreText, StatusText;

    public static UIManager instance
    {
        get
        {
            var w = World.Current;
            var r = w.Statics<Registered>().Instance;
            if (r is { Object.IsRemoved: false }) return r;
            return w.CreateObject("UIManager").AddComponent<UIManager>();
        }
    }

    protected override void Created()
    {
        var slot = World.Statics<Registered>();
        if (slot.Instance is { Object.IsRemoved: false } other && other != this) { Enabled = false; return; }
        slot.Instance = this;
    }

    public void ResetScore() => score = 0;
    public void SetScore(float value) => score = value;
    public void IncreaseScore(float value) => score += value;

    public void SetStatus(string text)
    {
        if (StatusText != null) StatusText.Text = text;
    }

    public void UpdateScoreText()
    {
        if (ScoreText != null) ScoreText.Text = $"Score {score:0.000}";
    }

    protected override void EveryFrame() => UpdateScoreText();
}
