/*
 * Builds two node trees under the runner's node, a banner strip and a full-window card, and keeps
 * them matched to the runner's state. The constructor creates both hidden and wires their buttons
 * to the runner's ClickBanner, ClickCard and CloseCard. After that the runner calls Sync from its
 * Update, which compares VisibleBanner and Card with what was last drawn and touches only what
 * differs. Layout handles size and position, Dress sets a card's title and colour when it opens,
 * and T looks up the texts. Besides drawing, Sync writes the close button's screen position back
 * to the card.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch.Platform.Ads;

/// <summary>
/// Draws the network's ads on an overlay canvas above the game: a full-window card with a countdown and a
/// close button, and the banner strip at the window's bottom edge at full width.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above every canvas of the game, so the card also takes the pointer first.</summary>
    public const int SortingOrder = 1000;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.1f, 0.92f);
    private static readonly Color CardFace = new(0.99f, 0.97f, 0.94f);
    private static readonly Color Ink = new(0.2f, 0.16f, 0.3f);
    private static readonly Color Accent = new(0.98f, 0.55f, 0.2f);
    private static readonly Color RewardGreen = new(0.25f, 0.72f, 0.4f);

    private readonly AdNetworkRunner _runner;
    private readonly Node _cardRoot;
    private readonly Node _panel;
    private readonly RectTransform _cover;
    private readonly Text _title;
    private readonly Image _creative;
    private readonly Text _creativeText;
    private readonly Text _countdown;
    private readonly Node _closeNode;
    private readonly Text _closeLabel;
    private readonly Node _bannerRoot;
    private readonly RectTransform _bannerRect;
    private readonly Text _bannerText;
    private readonly Text _badgeText;
    /// <summary>
    /// The banner drawn at the last Sync, or null; the strip's click handler and Layout both read
    /// it.
    /// </summary>
    private BannerView? _banner;
    private int _shownSeconds = -1;
    /// <summary>
    /// Flags drawn last, as packed in Sync. Real values run from 0 to 7, so -1 matches none and
    /// forces a redraw.
    /// </summary>
    private int _shownState = -1;
    private Vector2 _laidOutFor;

    public AdOverlay(Node parent, AdNetworkRunner runner)
    {
        _runner = runner;
        var canvas = parent.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.clipToReference = false;

        _bannerRoot = Rect(parent, "Banner", Vector2.Zero, new Vector2(1080, 64));
        _bannerRect = _bannerRoot.GetComponent<RectTransform>()!;
        var strip = Fill(_bannerRoot, new Color(0.16f, 0.18f, 0.28f), raycast: true);
        var bannerButton = _bannerRoot.AddComponent<Button>();
        bannerButton.targetGraphic = strip;
        bannerButton.pressedScale = 1f;
        // Reads _banner at click time, so this one button serves whichever banner is on the strip.
        bannerButton.onClick.AddListener(() =>
        {
            if (_banner is not null) _runner.ClickBanner(_banner);
        });
        _bannerText = Label(_bannerRoot, "Text", 30, Color.white, Vector2.Zero, new Vector2(760, 56));
        var badge = Rect(_bannerRoot, "Badge", new Vector2(64, 0), new Vector2(84, 44));
        var badgeRect = badge.GetComponent<RectTransform>()!;
        // Anchored to the strip's left edge, so the badge keeps its distance from that edge at
        // whatever width Layout gives the strip.
        badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(0, 0.5f);
        badgeRect.anchoredPosition = new Vector2(64, 0);
        Fill(badge, Accent, radius: 12);
        _badgeText = Label(badge, "Text", 28, Color.white, Vector2.Zero, new Vector2(76, 40));
        _bannerRoot.SetActive(false);

        _cardRoot = Rect(parent, "Card", Vector2.Zero, new Vector2(1080, 1920));
        _cover = _cardRoot.GetComponent<RectTransform>()!;
        // The panel, creative and labels leave raycasts off, so a press on them reaches this
        // backdrop and counts as a click on the ad. Only the close button's face takes the pointer
        // for itself.
        var backdrop = Fill(_cardRoot, Backdrop, raycast: true);
        var backdropButton = _cardRoot.AddComponent<Button>();
        backdropButton.targetGraphic = backdrop;
        backdropButton.pressedScale = 1f;
        // A banner's landing page uses this card too, but then Card.Ad is null and ClickCard
        // delivers nothing.
        backdropButton.onClick.AddListener(_runner.ClickCard);

        var panel = Rect(_cardRoot, "Panel", Vector2.Zero, new Vector2(900, 1300));
        _panel = panel;
        Fill(panel, CardFace, radius: 48);
        _title = Label(panel, "Title", 44, Ink, new Vector2(0, 560), new Vector2(800, 80));
        var creativeNode = Rect(panel, "Creative", new Vector2(0, 60), new Vector2(780, 780));
        _creative = Fill(creativeNode, Accent, radius: 40);
        var art = Rect(creativeNode, "Art", Vector2.Zero, new Vector2(780, 780)).AddComponent<Image>();
        art.sprite = Creative();
        art.raycastTarget = false;
        _creativeText = Label(creativeNode, "Text", 64, Color.white, new Vector2(0, -150), new Vector2(700, 300));
        _creativeText.outline = true;
        _countdown = Label(panel, "Countdown", 48, Ink, new Vector2(0, -430), new Vector2(800, 90));

        _closeNode = Rect(panel, "Close", new Vector2(0, -560), new Vector2(460, 110));
        var closeFace = Fill(_closeNode, Ink, radius: 55, raycast: true);
        var close = _closeNode.AddComponent<Button>();
        close.targetGraphic = closeFace;
        close.onClick.AddListener(_runner.CloseCard);
        _closeLabel = Label(_closeNode, "Label", 40, Color.white, Vector2.Zero, new Vector2(420, 90));
        _cardRoot.SetActive(false);
    }

    /// <summary>Brings the drawing in line with the network's state; texts change only when what they say changes.</summary>
    public void Sync()
    {
        var window = new Vector2(Screen.width, Screen.height);
        // _laidOutFor starts at zero, so the first Sync with a real window size lays everything
        // out; later ones do so only after a resize.
        if (window != _laidOutFor) Layout(window);

        var banner = _runner.VisibleBanner;
        if (banner != _banner)
        {
            _banner = banner;
            if (banner is not null)
            {
                _bannerText.text = T("sponsored");
                _badgeText.text = T("badge");
                // Needed even at an unchanged window size, because the new banner may sit at the
                // other edge.
                Layout(window);
            }
            _bannerRoot.SetActive(banner is not null);
        }

        var card = _runner.Card;
        // The root's active flag serves as the memory of the last drawn state, so this block runs
        // on an open or a close and not on the frames between.
        if (_cardRoot.ActiveSelf != card.IsOpen)
        {
            _cardRoot.SetActive(card.IsOpen);
            // Forces the texts to be rewritten for the next card. A finished app-open ad and a
            // landing page both give state 5 with 0 seconds left, so without this the landing page
            // would keep the "continue" label.
            _shownState = -1;
            if (card.IsOpen)
            {
                Dress(card.Format);
                // The card pops in on real time: game time stands still while it is up.
                _panel.LocalScale = new Vector3(0.88f);
                _panel.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaledTime();
            }
        }
        if (!card.IsOpen) return;

        // Packs the three flags that affect the texts into one number to compare. A rewarded ad
        // gives 1 while playing and 7 once earned; an interstitial gives 0 while playing and 5
        // when done.
        var state = (card.CanClose ? 1 : 0) | (card.RewardEarned ? 2 : 0) | (card.IsCountdownDone ? 4 : 0);
        // SecondsLeft is a whole number rounded up, so a 5-second ad shows 5 until a full second
        // has passed, and the text is rebuilt about once a second instead of on each frame.
        if (state != _shownState || card.SecondsLeft != _shownSeconds)
        {
            _shownState = state;
            _shownSeconds = card.SecondsLeft;
            _countdown.text = CountdownText(card);
            _closeNode.SetActive(card.CanClose);
            // A rewarded ad can be closed while it plays, so its button reads "skip" until the
            // reward is earned and then falls through to "close".
            _closeLabel.text = card.Format switch
            {
                AdFormat.Rewarded when !card.RewardEarned => T("skip"),
                AdFormat.AppOpen => T("continue"),
                _ => T("close"),
            };
        }
        // Worked out on each Sync while the card is open, because the pop-in tween scales the
        // panel and a resize moves it, and both shift the button in window pixels.
        card.CloseButtonScreenPoint = Canvas.CanvasToScreen(_closeNode.GetComponent<RectTransform>()!.LocalToCanvas(Vector2.Zero));
    }

    private void Dress(AdFormat format)
    {
        _title.text = T(format == AdFormat.Banner ? "landing" : "title");
        _creative.color = format switch
        {
            AdFormat.Rewarded => RewardGreen,
            AdFormat.AppOpen => new Color(0.36f, 0.45f, 0.95f),
            AdFormat.Banner => new Color(0.16f, 0.18f, 0.28f),
            _ => Accent,
        };
        _creativeText.text = T("creative");
    }

    private static string CountdownText(AdCardState card)
    {
        if (card.Format == AdFormat.Rewarded)
        {
            return card.RewardEarned ? T("reward_done") : Format(T("reward_in"), card.SecondsLeft);
        }
        // A landing page opens with 0 seconds, so its countdown is done from the start and it
        // shows no number.
        return card.IsCountdownDone ? "" : card.SecondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A plain replacement, not string.Format: a text without {0} comes back unchanged, and stray
    /// braces in a translation do not throw.
    /// </summary>
    private static string Format(string pattern, int n) =>
        pattern.Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Covers the whole window, bars included; the banner spans the window's full width at its bottom (or top) edge.</summary>
    private void Layout(Vector2 window)
    {
        _laidOutFor = window;
        var scale = Canvas.scaleFactor;
        // Written as a negated test so that NaN is turned away too, along with zero and negative
        // scales, before the division below.
        if (!(scale > 0)) return;
        // Window pixels become canvas units: at a scale of 0.5, a 540 by 960 window is 1080 by
        // 1920 units.
        var units = window / scale;
        _cover.sizeDelta = units;
        _cover.anchoredPosition = Vector2.Zero;
        // As tall as an adaptive banner for the portrait layout's width: a wide window's bars do not make it taller.
        var height = Canvas.ReferenceSize.X * AdSize.AdaptiveHeightShare;
        _bannerRect.sizeDelta = new Vector2(units.X, height);
        var top = _banner?.Position == AdPosition.Top;
        // The offset runs from the canvas centre to the strip's centre. With 1920 units of window
        // height and a strip 100 high, it is 910 up or down, which leaves the strip flush with the
        // edge.
        _bannerRect.anchoredPosition = new Vector2(0, top ? (units.Y - height) * 0.5f : -(units.Y - height) * 0.5f);
    }

    /// <summary>
    /// Static, so a new overlay reuses the sprite instead of drawing and registering it again.
    /// </summary>
    private static Sprite? _creativeSprite;

    /// <summary>The house creative: soft bubbles and a gleaming star over the card's colour, drawn once.</summary>
    private static Sprite Creative()
    {
        if (_creativeSprite is not null) return _creativeSprite;
        var p = new VectorPicture(390, 390);
        // Nearly transparent black to white, so the colour Dress gives the image beneath shows
        // through and one sprite serves each format.
        p.RoundRect(new Rect(0, 0, 390, 390), 20, Paint.Linear(new Vector2(0, 0), new Vector2(0, 390), new Color(0, 0, 0, 0.18f), new Color(1, 1, 1, 0.12f)));
        (float X, float Y, float R)[] bubbles = [(60, 320, 38), (330, 300, 24), (300, 70, 46), (80, 90, 20), (200, 40, 14), (350, 180, 16), (30, 200, 12)];
        foreach (var (x, y, r) in bubbles) p.Circle(new Vector2(x, y), r, new Color(1, 1, 1, 0.16f));
        // The star's blurred shadow, offset by 4 in y and added before the bright star so that it
        // lies underneath.
        var star = VectorPath.Star(new Vector2(195, 286), 5, 62, 28);
        p.Path(star, new Paint { kind = PaintKind.Solid, color = new Color(0, 0, 0, 0.25f), color2 = new Color(0, 0, 0, 0.25f), blur = 6 });
        p.Path(VectorPath.Star(new Vector2(195, 290), 5, 62, 28), Paint.Linear(new Vector2(195, 350), new Vector2(195, 230), new Color(1f, 0.93f, 0.45f), new Color(1f, 0.7f, 0.2f)));
        return _creativeSprite = Sprites.Register("Ads/Creative", p);
    }

    /// <summary>
    /// Reads the options on each call, so texts swapped by Reconfigure appear the next time a label
    /// is rewritten, not at once.
    /// </summary>
    private static string T(string key) => AdNetwork.Options.Texts?.Invoke(key) ?? key;

    private static Node Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        node.SetParent(parent, false);
        return node;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so a new face lets presses through to whatever lies
    /// behind it; a button's face has to pass true.
    /// </summary>
    private static Image Fill(Node node, Color color, float radius = 0, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = raycast;
        return image;
    }

    private static Text Label(Node parent, string name, float size, Color color, Vector2 position, Vector2 box)
    {
        var text = Rect(parent, name, position, box).AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.bold = true;
        text.bestFit = true;
        // Keeps a label from taking the press meant for the button face it lies on.
        text.raycastTarget = false;
        return text;
    }
}
