/*
 * Checks who may pause and resume the game, and which privacy addresses reach the browser. Each
 * test gets a fresh engine and GameManager from the constructor, triggers a pop-up, kit event or
 * button, and steps the engine before reading the time scale, the pause flag and the input flag.
 * The time scale and the manager's flag are compared together because they have to change as a
 * pair.
 */
using Borvi.Engine.Core;
using Borvi.Engine.UI;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;
using Borvi.TestSupport;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Menus;

public sealed class PopUpAndPauseTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameEngine _engine;
    private readonly GameManager _manager;

    public PopUpAndPauseTests()
    {
        _engine = new GameEngine(new EngineOptions { ContentDirectory = ChallengeScenePlaythroughTests.ContentDirectory(), DataDirectory = _data });
        _manager = new GameObject("GameManager").AddComponent<GameManager>();
    }

    public void Dispose()
    {
        // The engine is disposed before the folder because that folder is its data directory.
        _engine.Dispose();
        _data.Dispose();
    }

    private PopUpUIManager PopUp(bool noDelay)
    {
        var obj = new GameObject("Success");
        obj.AddComponent<UiRect>();
        var popUp = obj.AddComponent<PopUpUIManager>();
        popUp.noDelayOnPause = noDelay;
        popUp.doNotTrack = true;
        var frame = new GameObject("Frame");
        frame.Transform.SetParent(obj.Transform);
        popUp.frame = frame.AddComponent<UiRect>();
        // Hidden only once its components are wired, so ShowPopUp has to activate the object
        // itself.
        obj.SetActive(false);
        return popUp;
    }

    [Theory]
    [InlineData(false, 0.6f, 0.7f)]
    [InlineData(true, 0f, 0.01f)]
    public void APopUpPausesTheGameAndItsPlayerControlsUntilItIsHidden(bool noDelay, float stillRunning, float paused)
    {
        var input = new GameObject("Player").AddComponent<InputManager>();
        var popUp = PopUp(noDelay);
        _engine.StepFrames(1);

        popUp.ShowPopUp();
        // The delayed row is still running at 0.6 s and paused at 1.3 s (0.6 + 0.7), which
        // brackets the delay. The row without delay skips this and must be paused after 0.01 s.
        if (stillRunning > 0)
        {
            _engine.StepSeconds(stillRunning);
            Assert.Equal((1f, false), (_engine.Time.TimeScale, _manager.Paused));
        }
        _engine.StepSeconds(paused);
        Assert.Equal((0f, true, false), (_engine.Time.TimeScale, _manager.Paused, input.inputDetectionActive));
        // The scale-in runs in real time, so it completes under the pause.
        _engine.StepSeconds(0.7f);
        Assert.Equal(new System.Numerics.Vector2(100, 100), popUp.frame!.sizeDelta);

        popUp.HidePopUp();
        _engine.StepFrames(1);
        Assert.Equal((1f, false, true, false), (_engine.Time.TimeScale, _manager.Paused, input.inputDetectionActive, popUp.GameObject.ActiveSelf));
    }

    [Fact]
    public void ThePauseKeyOpensThePanelWithContinueFocusedAndContinueResumes()
    {
        var root = new GameObject("Pause");
        root.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var cont = new GameObject("Continue");
        cont.Transform.SetParent(panel.Transform);
        cont.AddComponent<UiRect>();
        var helper = root.AddComponent<PauseUIHelper>();
        helper.panel = panel;
        helper.continueButton = cont.AddComponent<UiButton>();
        panel.SetActive(false);
        _engine.StepFrames(1);

        // Raises the kit's pause event directly, so the panel's reaction is tested apart from any
        // key handling.
        KitEvent.Trigger(KitEventType.Pause);
        Assert.Equal((true, true, 0f), (helper.IsShown, helper.continueButton.IsSelected, _engine.Time.TimeScale));
        helper.continueButton.Click();
        Assert.Equal((false, false, 1f), (helper.IsShown, _manager.Paused, _engine.Time.TimeScale));

        // A pop-up's own pause keeps the panel away.
        var popUp = PopUp(noDelay: true);
        popUp.ShowPopUp();
        KitEvent.Trigger(KitEventType.UnPause);
        Assert.False(helper.IsShown);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. Other schemes, a relative path, empty text and
    /// addresses with a raw space or quote must leave the browser uncalled.
    /// </summary>
    [Theory]
    [InlineData("https://borvigame.example/privacy", true)]
    [InlineData("http://example.org/p?a=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\"; rm -rf ~", false)]
    [InlineData("/privacy", false)]
    [InlineData("", false)]
    public void OnlyAnAbsoluteHttpOrHttpsPrivacyAddressIsHandedToTheBrowser(string address, bool opened)
    {
        var browser = new RecordingBrowser();
        // Registered before ShowTerms runs, so the address lands in the recorder's list and no
        // real browser starts.
        _engine.Services.Add<IUrlOpener>(browser);
        var button = new GameObject("Privacy").AddComponent<ShowPrivacy>();
        button.privacyUrl = address;
        button.ShowTerms();
        Assert.Equal(opened ? [new Uri(address)] : Array.Empty<Uri>(), browser.Opened);
    }

    private sealed class RecordingBrowser : IUrlOpener
    {
        public List<Uri> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
