namespace Tarnwick.Platform;

/// <summary>
/// Recognises a double tap: a touch that begins with a tap count of 2, or two presses of the primary button within
/// <see cref="MaxInterval"/> seconds of real time. Content binds <see cref="Recognized"/> to the game's handler. A
/// press on a widget is the widget's: it is neither tap of a double tap (a double click on a button that goes away
/// at the first click is no double tap on what lies behind it).
/// </summary>
public sealed class DoubleTapRecognizer : Behaviour
{
    public Action? Recognized;
    public float MaxInterval = 0.3f;
    float lastPress = float.NegativeInfinity;
    bool lastOnWidget;

    protected internal override void EveryFrame()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && t.TapCount == 2) { Recognized?.Invoke(); return; }
        }
        if (input.TouchCount > 0 || !input.PrimaryDown) return;
        float now = World.Time.RealTime;
        bool afterWidget = lastOnWidget;
        lastOnWidget = World.Ui.PointerOverWidget;
        if (lastOnWidget) { lastPress = float.NegativeInfinity; return; }
        if (!afterWidget && (input.PrimaryClickCount == 2 || now - lastPress <= MaxInterval))
        {
            lastPress = float.NegativeInfinity;
            Recognized?.Invoke();
        }
        else lastPress = now;
    }
}
