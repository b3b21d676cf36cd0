using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ui;

namespace Curbside.Game.AdSdk;

/// <summary>
/// How the simulated network's ads look: drawn with the game's UI on canvases above everything else,
/// as children of the object that asked for them so they go when it goes. The creatives are the
/// network's own test ads; nothing is fetched.
/// </summary>
static class AdOverlays
{
    public const int BannerSortOrder = 900;
    public const int FullScreenSortOrder = 1000;

    static readonly string[] headlines = { "Curbside Tyre Co.", "Sparkle Car Wash", "Big Rig Diesel" };
    static readonly string[] taglines = { "Grip for every tight corner", "Shine in every parking spot", "Fuel that goes the distance" };
    static readonly string[] art = { "gear", "star", "fuel" };
    static readonly Color[] hues = { Color.Bytes(230, 84, 60), Color.Bytes(40, 150, 220), Color.Bytes(70, 170, 90) };

    /// <summary>Which creative a run shows next: each run turns through them in order, whatever other runs in the process show.</summary>
    sealed class Rotation { public int Next; }

    static int NextCreative(SceneObject requester)
    {
        var r = requester.World.App.Services.Get(() => new Rotation());
        int k = r.Next;
        r.Next = (k + 1) % headlines.Length;
        return k;
    }

    static SceneObject CanvasUnder(SceneObject requester, string name, int sortOrder)
    {
        var o = requester.World.Create(name, requester);
        o.Add<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, size);
        return o;
    }

    public static SceneObject Banner(SceneObject requester, AdSize size, AdPosition position, Action clicked)
    {
        var canvas = CanvasUnder(requester, "Ad Banner Canvas", BannerSortOrder);
        var anchor = position == AdPosition.Top ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        int k = NextCreative(requester);
        var box = Box(canvas, "Ad Banner", anchor, Vector2.Zero, new Vector2(size.Width, size.Height));
        box.Add<Image>(i => { i.Color = hues[k]; i.GradientBottom = hues[k] * 0.7f; i.Outline = Color.Bytes(255, 255, 255, 160); i.OutlineWidth = 1; });
        var bannerButton = box.Add<Button>();
        bannerButton.OnClick.Add(clicked);
        // A banner is never a stop of the menu focus: a key press must not open an advert.
        bannerButton.Navigable = false;
        Badge(box, new Vector2(4, 4), 11);
        Icon(box, art[k], new Vector2(1, 0.5f), new Vector2(-8, 0), 34);
        UiKit.Label(box, "Ad Banner Headline", headlines[k], new Vector2(0, 0.5f), new Vector2(34, -9), new Vector2(size.Width - 80, 24), 18, align: TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(box, "Ad Banner Tagline", taglines[k], new Vector2(0, 0.5f), new Vector2(34, 11), new Vector2(size.Width - 80, 18), 13, Color.Bytes(240, 240, 240), TextAnchor.MiddleLeft);
        return canvas;
    }

    public static void Interstitial(SceneObject requester, float closeAfter, Action closed)
    {
        var (root, card) = FullScreen(requester, "Interstitial");
        var countdown = UiKit.Label(card, "Ad Countdown", "", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(320, 44), 24, UiKit.TextMuted, TextAnchor.MiddleRight);
        var close = UiKit.IconButton(card, "Ad Close", "close", new Vector2(1, 0), new Vector2(-18, 18), 60, null, UiKit.Style.Ghost);
        var overlay = root.Add<AdOverlay>(o =>
        {
            o.closeAfterSeconds = closeAfter;
            o.countdown = countdown;
            o.closeButton = close.Owner;
            o.onClosed = closed;
            o.countdownFormat = "Close in ";
        });
        close.OnClick.Add(overlay.Close);
        // The pad's east button closes it too, once it may be closed.
        close.IsCancel = true;
    }

    public static void Rewarded(SceneObject requester, float length, Reward reward, Action watched, Action closed)
    {
        var (root, card) = FullScreen(requester, "Rewarded");
        string pays = PayText(reward);
        UiKit.Label(card, "Ad Reward Offer", "Watch to the end to earn " + pays, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 40), 28, UiKit.Accent, bold: true);
        var countdown = UiKit.Label(card, "Ad Countdown", "", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(700, 36), 24);
        var barBack = Box(card, "Ad Progress", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(760, 14));
        barBack.Add<Image>(i => { i.Color = Color.Bytes(255, 255, 255, 50); i.CornerRadius = 7; i.RaycastTarget = false; });
        var fill = UiKit.Group(barBack, "Ad Progress Fill");
        var bar = fill.Add<Image>(i =>
        {
            i.Color = UiKit.Accent; i.CornerRadius = 7; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false;
        });
        var skip = UiKit.Button(card, "Ad Skip", "SKIP (NO REWARD)", new Vector2(1, 0), new Vector2(-18, 18), new Vector2(250, 50), null, UiKit.Style.Ghost, 20);
        var close = UiKit.IconButton(card, "Ad Close", "close", new Vector2(1, 0), new Vector2(-18, 18), 60, null, UiKit.Style.Ghost);
        var overlay = root.Add<AdOverlay>(o =>
        {
            o.videoSeconds = length;
            o.countdown = countdown;
            o.progress = bar;
            o.closeButton = close.Owner;
            o.skipButton = skip.Owner;
            o.onWatched = watched;
            o.onClosed = closed;
            o.countdownFormat = "Reward in ";
            o.doneText = "Reward earned: " + pays + "!";
        });
        close.OnClick.Add(overlay.Close);
        skip.OnClick.Add(overlay.Close);
        // Escape and the pad's east button close it once it may be closed (before that they do nothing).
        close.IsCancel = true;
    }

    static (SceneObject root, SceneObject card) FullScreen(SceneObject requester, string kind)
    {
        int k = NextCreative(requester);
        var root = UiKit.Modal(CanvasUnder(requester, "Ad " + kind, FullScreenSortOrder));
        // Catches every click so nothing under the ad can be pressed while it is up.
        UiKit.Backdrop(root, "Ad Backdrop", Color.Bytes(8, 10, 16, 245)).AddComponent<Button>().Navigable = false;
        var card = UiKit.Group(root, "Ad Card");
        UiKit.Rect(card).Stretch(28);
        card.Add<Image>(i => { i.Color = hues[k] * 0.6f; i.GradientBottom = Color.Bytes(10, 12, 20); i.CornerRadius = 26; i.RaycastTarget = false; });
        Badge(card, new Vector2(24, 24), 18);
        Icon(card, art[k], new Vector2(0.5f, 0.5f), new Vector2(0, -120), 150);
        UiKit.Label(card, "Ad Headline", headlines[k], new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 80), 64, bold: true);
        UiKit.Label(card, "Ad Tagline", taglines[k], new Vector2(0.5f, 0.5f), new Vector2(0, 88), new Vector2(900, 46), 30, Color.Bytes(225, 230, 240));
        UiKit.Label(card, "Ad Note", "Test ad from the game's built-in ad network", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(900, 30), 18, UiKit.TextMuted, shadow: false);
        return (root, card);
    }

    /// <summary>What a reward pays, as the offer states it ("100 coins").</summary>
    public static string PayText(Reward reward)
    {
        int whole = (int)Math.Round(reward.Amount, MidpointRounding.ToEven);
        string unit = reward.Type.Length == 0 ? "coins" : reward.Type.ToLowerInvariant();
        return whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + unit;
    }

    static void Icon(SceneObject parent, string icon, Vector2 anchor, Vector2 pos, float size)
    {
        var o = Box(parent, "Ad Art", anchor, pos, new Vector2(size, size));
        o.Add<Image>(i => { i.Icon = icon; i.Color = Color.Bytes(255, 255, 255, 230); i.RaycastTarget = false; });
    }

    static void Badge(SceneObject parent, Vector2 at, float font)
    {
        var size = new Vector2(font * 2.2f, font * 1.5f);
        var b = Box(parent, "Ad Badge", new Vector2(0, 0), at, size);
        b.Add<Image>(i => { i.Color = UiKit.Accent; i.CornerRadius = 4; i.RaycastTarget = false; });
        UiKit.Label(b, "Ad Badge Text", "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, size, font, UiKit.TextDark, bold: true, shadow: false);
    }
}

/// <summary>
/// A full-screen ad on show: counts real time (ads do not stop when the game pauses), offers its close
/// button when allowed, and for a video reports the end of play before it can be collected.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    internal float closeAfterSeconds;
    internal float videoSeconds;
    internal Text? countdown;
    internal Image? progress;
    internal SceneObject? closeButton, skipButton;
    internal Action? onWatched, onClosed;
    internal string countdownFormat = "";
    internal string doneText = "";

    float elapsed;
    bool watched, closed;
    int shownSeconds = -1;

    public bool IsVideo => videoSeconds > 0;
    public bool CanClose => closeButton != null && closeButton.ActiveSelf;

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        if (closed) return;
        elapsed += Time.unscaledDeltaTime;
        Refresh();
        // Escape closes the ad once it may be closed, as the close button would; before that it does nothing.
        if (CanClose && Input.GetKeyDown(Key.Escape)) Close();
    }

    void Refresh()
    {
        float length = IsVideo ? videoSeconds : closeAfterSeconds;
        float left = MathF.Max(0, length - elapsed);
        bool done = left <= 0;
        if (IsVideo)
        {
            if (progress != null) progress.FillAmount = length <= 0 ? 1 : Math.Clamp(elapsed / length, 0, 1);
            if (done && !watched) { watched = true; onWatched?.Invoke(); }
            skipButton?.SetActive(!done);
        }
        closeButton?.SetActive(done);
        int whole = (int)MathF.Ceiling(left);
        if (countdown != null && whole != shownSeconds)
        {
            shownSeconds = whole;
            countdown.Value = done ? (IsVideo ? doneText : "") : countdownFormat + whole + " s";
        }
    }

    /// <summary>The player closes the ad (close button, or skipping a video before its end).</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Owner.Destroy();
        onClosed?.Invoke();
    }
}
