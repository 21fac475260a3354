using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The settings screen over a paused run: the pause panel's "Settings" button opens the board in its place; its Back
/// button, Escape or the pad's B bring the pause panel back. The run stays paused throughout, and the pause key does
/// not resume it while the board shows.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    public SceneObject? Board, PausePanel;
    public Button? SettingsButton, BackButton;
    public SettingsScreen? Screen;

    public void SettingsButtonClick()
    {
        PausePanel?.SetActive(false);
        Board?.SetActive(true);
        World.Ui.Focus(Screen?.TabButtons[0] ?? BackButton);
    }

    public void BackButtonClick()
    {
        Board?.SetActive(false);
        PausePanel?.SetActive(true);
        World.Ui.Focus(SettingsButton);
    }

    protected override void EveryFrame()
    {
        if (Board is not { ActiveSelf: true } || Screen is { Capturing: true }) return;
        var input = Input;
        if (input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB))
        {
            input.Consume(Key.Escape);
            input.Consume(Key.PadB);
            BackButtonClick();
        }
    }
}
