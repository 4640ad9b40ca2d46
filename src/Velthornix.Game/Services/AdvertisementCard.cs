using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Services;

/// <summary>
/// The full-screen advertisement card of the desktop stand-in: a dark card over everything with a countdown, and a
/// skip button on skippable placements. It reports <see cref="ShowResult.Finished"/> when the countdown ends and
/// <see cref="ShowResult.Skipped"/> when skipped, then removes itself. The countdown runs on unscaled time, so a
/// paused game doesn't hold it.
/// </summary>
public sealed class AdvertisementCard : Behaviour
{
    /// <summary>The card's sort order: above every screen and overlay.</summary>
    public const int SortingOrder = 32000;

    private Action<ShowResult>? _done;
    private Text? _countdown;
    private Button? _skip;
    private float _remaining;
    private float _skipAfter;

    /// <summary>Shows a card for <paramref name="seconds"/>; a skippable one can be skipped after <paramref name="skipAfter"/> seconds.</summary>
    public static AdvertisementCard Show(string placementId, float seconds, float? skipAfter, Action<ShowResult> done)
    {
        var go = new GameObject("AdvertisementCard");
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var card = go.AddComponent<AdvertisementCard>();
        card._done = done;
        card._remaining = seconds;
        card._skipAfter = skipAfter ?? float.PositiveInfinity;

        // A full-screen backdrop that takes every pointer event, so nothing underneath can be pressed.
        var backdrop = Fill(go, "Backdrop");
        backdrop.gameObject.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.06f, 0.96f);

        var panel = Centered(go, "Panel", new Vector2(900, 420), Vector2.Zero);
        panel.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.11f, 0.18f, 1f);
        Label(panel.gameObject, "Title", "ADVERTISEMENT", 44, new Vector2(0, 120));
        Label(panel.gameObject, "Placement", placementId, 24, new Vector2(0, 50));
        card._countdown = Label(panel.gameObject, "Countdown", "", 64, new Vector2(0, -40));

        if (skipAfter is not null)
        {
            var skipRect = Centered(panel.gameObject, "Skip", new Vector2(240, 70), new Vector2(0, -150));
            var image = skipRect.gameObject.AddComponent<Image>();
            image.color = new Color(0.85f, 0.55f, 0.15f, 1f);
            var button = skipRect.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.interactable = false;
            button.onClick.AddListener(card.Skip);
            Label(skipRect.gameObject, "Label", "SKIP", 30, Vector2.Zero);
            card._skip = button;
        }
        card.Refresh();
        return card;
    }

    /// <summary>Ends the card as skipped (when skipping is allowed yet).</summary>
    public void Skip()
    {
        if (_skip is { interactable: true })
        {
            Finish(ShowResult.Skipped);
        }
    }

    protected override void Update()
    {
        if (_done is null)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        _remaining -= dt;
        _skipAfter -= dt;
        if (_remaining <= 0f)
        {
            Finish(ShowResult.Finished);
            return;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        // A card removed by anything else than its own end still answers its caller.
        Finish(ShowResult.Failed);
    }

    private void Refresh()
    {
        if (_countdown is not null)
        {
            _countdown.text = MathF.Ceiling(MathF.Max(_remaining, 0f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (_skip is not null)
        {
            _skip.interactable = _skipAfter <= 0f;
        }
    }

    private void Finish(ShowResult result)
    {
        var done = _done;
        _done = null;
        if (done is null)
        {
            return;
        }
        if (this)
        {
            Destroy(gameObject);
        }
        done(result);
    }

    private static RectTransform Fill(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    private static RectTransform Centered(GameObject parent, string name, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    private static Text Label(GameObject parent, string name, string text, int size, Vector2 offset)
    {
        var rt = Centered(parent, name, new Vector2(860, size * 1.5f), offset);
        var label = rt.gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.text = text;
        return label;
    }
}
