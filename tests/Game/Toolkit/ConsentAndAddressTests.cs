/*
 * Checks which addresses may be opened and how the consent panel behaves. WebAddress.TryParse
 * decides what counts as a web address, and SystemAddressOpener logs a refusal for anything else.
 * The panel tests build the panel in the rig's engine and press its buttons through simulated
 * input, while the rig's own opener records addresses so the test can compare them.
 */
using Brask.BraskToolKit.Runtime;
using Content;
using Fletch.Platform.Addresses;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Game.Toolkit;

public sealed class ConsentAndAddressTests : IDisposable
{
    private readonly ToolkitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An address passes when it is absolute and uses http or https in any letter case. Other
    /// schemes, bare paths, a missing scheme and blanks or line breaks inside the text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://fletch.invalid/privacy", true)]
    [InlineData("http://example.org/a?b=c&d=e", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("", false)]
    public void OnlyAbsoluteWebAddressesAreOpened(string address, bool opened) => Assert.Equal(opened, WebAddress.TryParse(address, out _));

    [Fact]
    public void TheSystemOpenerRefusesAnythingElseWithALogLineAndStartsNothing()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);

        Assert.False(new SystemAddressOpener(log).Open("file:///etc/passwd"));
        Assert.True(sink.Contains("Refused to open 'file:///etc/passwd'", LogLevel.Warning));
    }

    [Fact]
    public void ThePanelOpensThePrivacyLinkAndContinueRunsTheCallbackAndRemovesIt()
    {
        var settings = SDKSettings.Instance!;
        var panel = _rig.Host.Engine.Instantiate(settings.userConcentSettings.userConsentUIPrefab);
        var consent = panel.GetComponent<UserConsentUI>()!;
        var continued = 0;
        consent.SetUp(settings.userConcentSettings.privacyPolicyLink, () => continued++);
        _rig.Host.Step();

        Tap(consent.PrivacyPolicyButton);
        Assert.Equal(["https://fletch.invalid/privacy"], _rig.Opener.Opened);
        Tap(consent.ContinueButton);

        Assert.Equal(1, continued);
        Assert.True(panel.IsDestroyed);
        // Continue must also detach its listener, so the callback cannot run again from a button
        // of the destroyed panel.
        Assert.Equal(0, consent.ContinueButton.OnClick.ListenerCount);
    }

    [Fact]
    public void ThePanelSurvivesSceneLoads()
    {
        _rig.Host.Engine.Scenes.Register("Empty", _ => { });
        _rig.Host.Engine.Scenes.LoadScene("Empty");
        _rig.Host.RunFrames(2);
        var panel = _rig.Host.Engine.Instantiate(ConsentTemplates.ConsentPanel());
        _rig.Host.Step();
        // This second load replaces the scene that was current when the panel was made. The panel
        // lives on because it sits in the persistent scene, as the last check confirms.
        _rig.Host.Engine.Scenes.LoadScene("Empty");
        _rig.Host.RunFrames(2);
        Assert.False(panel.IsDestroyed);
        Assert.True(panel.Scene!.IsPersistent);
    }

    /// <summary>
    /// Presses and releases at the button's centre on screen, lets the simulated input finish, then
    /// steps one more frame before the caller checks the result.
    /// </summary>
    private void Tap(Fletch.Platform.UI.Button button)
    {
        _rig.Host.Input.PressAt(button.RectTransform.ScreenRect.Center).Release();
        _rig.Host.RunUntilInputIdle(60);
        _rig.Host.Step();
    }
}
