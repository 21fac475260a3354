/*
 * Checks the splash screen's fade, its timed change to the menu, the ways to skip or quit it, and
 * the menu's prototypes screen with the scenes it opens. The splash tests begin with Splash, which
 * loads the game's first scene and runs one frame. The prototypes test goes through MenuStage
 * instead, then builds a host by hand with one scene left out of the catalogue. Results are read
 * from the current scene's name, the focus and the log.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The scene name is the main evidence here, and it is read after frames have run, because a
/// requested scene change needs them.
/// </summary>
public class SplashTests
{
    static HeadlessHost Splash()
    {
        var host = new HeadlessHost(2, GameSetup.Scenes());
        host.Load(GameSetup.FirstScene);
        host.RunFrame();
        return host;
    }

    [Fact]
    public void TheLogoFadesInAndTheMenuFollowsAfterTwoSeconds()
    {
        var host = Splash();
        Assert.Equal(SplashScene.Name, host.World.SceneName);
        Assert.True(host.Device.KeepAwake);
        var logo = host.Find("SplashLogo").Require<TextWidget>();
        float first = logo.Color.A;
        // After a single frame the logo is barely visible but no longer at zero, so the fade has
        // begun.
        Assert.InRange(first, 0.005f, 0.05f);
        host.RunSeconds(1.5f);
        Assert.True(logo.Color.A > first && logo.Color.A < 1);
        Assert.Equal(SplashScene.Name, host.World.SceneName);
        // The waits of 1.5 and 0.6 s add up to 2.1, so the menu must come between the two checks.
        host.RunSeconds(0.6f);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    [InlineData(Key.Enter)]
    public void AnyKeyOrPadButtonSkipsIt(Key key)
    {
        var host = Splash();
        host.Tap(key);
        host.RunFrames(2);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
        // The key that skipped does not also start a run from the menu's focused Start button.
        host.RunFrames(5);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
    }

    [Fact]
    public void AClickSkipsItAndEscapeHeldQuits()
    {
        var host = Splash();
        host.ClickAt(new System.Numerics.Vector2(640, 360));
        host.RunFrames(2);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);

        // A second host is needed, as the first has already left the splash. The key is held down
        // rather than tapped.
        var quitting = Splash();
        quitting.Hold(Key.Escape);
        quitting.RunFrames(2);
        Assert.True(quitting.World.QuitRequested);
    }

    [Fact]
    public void TheIntroScreenLoadsEachPrototypeSceneAndTheShowcaseOrSaysOneIsNotBuiltAndStays()
    {
        foreach (var (button, scene) in new[] { ("StraightLevelButton", IntroLevel.StraightScene), ("RotatedLevelButton", IntroLevel.RotatedScene), ("ShowcaseButton", ShowcaseScene.Name) })
        {
            // Each scene gets its own stage, so the focus checked at the end comes from this
            // round's clicks.
            var m = new MenuStage();
            m.Click("IntroButton");
            m.Click(button);
            m.Host.RunFrames(2);
            Assert.Equal(scene, m.World.SceneName);
            // The arrows are the scene's own, not the menu's focus keys any more.
            if (scene == ShowcaseScene.Name)
            {
                m.Host.Tap(Key.Up);
                m.Host.RunFrames(3);
                Assert.Equal(1, m.Host.Find("ShowcaseViewer").Require<LPA_Copper_Demo_Controller>().currentSet);
            }
            // Escape comes back to the prototypes screen, and its Back to the button that opened it.
            m.Host.Tap(Key.Escape);
            m.Host.RunFrames(3);
            Assert.True(m.World.Find(IntroPanel.Entry.PanelName) is { ActiveInHierarchy: true });
            m.Host.Tap(Key.Escape);
            m.Host.RunFrames(3);
            Assert.Equal("IntroButton", m.World.Ui.Focused?.Object.Name);
        }

        // A build without the scene: the screen says so in the log and stays.
        var scenes = new SceneCatalog();
        // Copies the full catalogue apart from the straight scene, so its button asks for a scene
        // that cannot be found.
        foreach (var s in GameSetup.Scenes().All) if (s.Name != IntroLevel.StraightScene) scenes.Add(s);
        var host = new HeadlessHost(3, scenes);
        host.World.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        host.Load(MainMenuScene.Name);
        host.Find("IntroButton").Require<Button>().Click();
        host.RunFrame();
        host.Find("StraightLevelButton").Require<Button>().Click();
        host.RunFrames(2);
        Assert.Equal(MainMenuScene.Name, host.World.SceneName);
        Assert.True(host.Find("Canvas_Intro").ActiveInHierarchy);
        // The warning has to contain the scene's name, so the log tells which one is absent.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("straightPathsLevel"));
    }
}
