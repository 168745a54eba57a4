/*
 * Draws the one full-window ad that HouseAdService has on screen. The service owns the state: it
 * sets the show's type and start time, then calls Open, and Refresh reads elapsed time and payment
 * from it on each Update. Button presses go straight to the service, which decides whether a close
 * is allowed and then calls Close here. The two _shown fields remember what the labels say, so a
 * countdown text is written only when it changes.
 */
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using UI.Shop;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// The full-window view of a house ad: the promotion, a close button held back for an interstitial's first seconds, and a
/// rewarded ad's countdown. It blocks every press under it while shown.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    private const string RewardCountdown = "Reward in {0} s - closing now pays nothing";

    private readonly HouseAdService _service;
    private readonly Label _tag;
    private readonly Label _title;
    private readonly Label _line;
    private readonly Image _icon;
    private readonly Label _countdown;
    private readonly Image _progress;
    private readonly Button _closeButton;
    private readonly Label _closeCaption;
    private readonly Button _promotionButton;
    /// <summary>
    /// The second last written to a caption; -1 makes the first Refresh of a show write, since the
    /// count then starts at 3 or 5.
    /// </summary>
    private int _shownSecondsLeft = -1;
    private bool _shownPaid;

    internal HouseAdOverlay(HouseAdService service, Label tag, Label title, Label line, Image icon, Label countdown, Image progress, Button closeButton,
        Label closeCaption, Button promotionButton)
    {
        _service = service;
        _tag = tag;
        _title = title;
        _line = line;
        _icon = icon;
        _countdown = countdown;
        _progress = progress;
        _closeButton = closeButton;
        _closeCaption = closeCaption;
        _promotionButton = promotionButton;
        Subscriptions.Listen(_closeButton.OnClick, service.Close);
        Subscriptions.Listen(_promotionButton.OnClick, service.Click);
        // The countdowns are written on play frames: every text they can show is made now.
        for (var left = 1; left <= (int)MathF.Ceiling(HouseAdService.InterstitialCloseSeconds); left++)
        {
            // Covers 3, 2 and 1; from 0 on the caption is "X".
            _closeCaption.Prepare("{0}", left);
        }

        for (var left = 1; left <= (int)MathF.Ceiling(HouseAdService.RewardedSeconds); left++)
        {
            // Covers 5 down to 1, the same range Refresh keeps to.
            _countdown.Prepare(RewardCountdown, left);
        }
    }

    /// <summary>The close button (the built-in player and tests press it).</summary>
    public Button CloseButton => _closeButton;

    /// <summary>The promotion's call to action.</summary>
    public Button PromotionButton => _promotionButton;

    /// <summary>The countdown line of a rewarded ad.</summary>
    public Label Countdown => _countdown;

    /// <summary>The caption of the close button.</summary>
    public Label CloseCaption => _closeCaption;

    public bool IsOpen => SceneObject.ActiveSelf;

    internal void Open(AdInfo info, string title, string line, bool hasBow, BowType bow)
    {
        _title.Text = title;
        _line.Text = line;
        _icon.SceneObject.SetActive(hasBow);
        if (hasBow)
        {
            _icon.Sprite = Content.BowIcons.Icon(bow);
        }

        var rewarded = info.Format == AdTypes.Rewarded;
        _tag.Text = rewarded ? "REWARDED AD" : "AD";
        _countdown.SceneObject.SetActive(rewarded);
        // The bar's parent is switched, so whatever else it holds goes with the fill.
        _progress.Transform.Parent!.SceneObject.SetActive(rewarded);
        // Forgets the previous ad's texts, so that Refresh fills in the new ones before the view
        // becomes visible.
        _shownSecondsLeft = -1;
        _shownPaid = false;
        Refresh();
        SceneObject.SetActive(true);
    }

    internal void Close() => SceneObject.SetActive(false);

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var service = _service;
        // With no show there is no time or type to read, and the labels keep their text.
        if (!service.IsShowing)
        {
            return;
        }

        var shown = service.SecondsShown;
        if (service.ShowingType == AdTypes.Interstitial)
        {
            // Rounds up: 2.1 seconds in, 0.9 remain and the caption reads 1. At 3 seconds it
            // reaches 0, which is when the service's CanClose turns true.
            var left = (int)MathF.Ceiling(HouseAdService.InterstitialCloseSeconds - shown);
            if (left != _shownSecondsLeft)
            {
                _shownSecondsLeft = left;
                _closeButton.Interactable = left <= 0;
                if (left > 0)
                {
                    _closeCaption.SetFormat("{0}", left);
                }
                else
                {
                    _closeCaption.Text = "X";
                }
            }

            return;
        }

        // Two seconds into the 5 gives 0.4; the clamp holds the bar at full once the time is over.
        _progress.FillAmount = Math.Clamp(shown / HouseAdService.RewardedSeconds, 0f, 1f);
        // Payment is read from the service, not worked out from the time, so the text cannot
        // announce a reward that has not been paid.
        if (service.RewardPaid)
        {
            if (!_shownPaid)
            {
                _shownPaid = true;
                _countdown.Text = "Reward earned! Close to collect it";
                _closeCaption.Text = "X";
            }

            return;
        }

        // At least 1, because the time can run out just before the service's tick pays; the text
        // then stays at 1 and does not show 0.
        var secondsLeft = Math.Max(1, (int)MathF.Ceiling(HouseAdService.RewardedSeconds - shown));
        if (secondsLeft != _shownSecondsLeft)
        {
            _shownSecondsLeft = secondsLeft;
            // The button is shared with interstitials, which switch it off and put a number on it.
            _closeButton.Interactable = true;
            _closeCaption.Text = "X";
            _countdown.SetFormat(RewardCountdown, secondsLeft);
        }
    }
}
