using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Menus;

/// <summary>
/// The rating stars of the social banner. The top star opens the game's store page once and is remembered; a lower
/// star only fills the stars and is stored nowhere.
/// </summary>
public class UISocialRateUs : Behaviour
{
    /// <summary>Preferences key, present once the top rating was given: the index of the star clicked.</summary>
    public const string RATE_US_USED_MARKER = "RATE_US_USED_MARKER";

    /// <summary>The bundle of the two star sprites.</summary>
    public const string StarsBundle = "rewardsmenu";

    /// <summary>The unfilled star's sprite in <see cref="StarsBundle"/>.</summary>
    public const string EmptyStarSprite = "star-empty";

    /// <summary>The filled star's sprite in <see cref="StarsBundle"/>.</summary>
    public const string FullStarSprite = "star-full";

    /// <summary>The animator bool of a filled star, on the star's own animator.</summary>
    public const string FilledBool = "Filled";

    /// <summary>An unfilled star.</summary>
    public Sprite? emptyStar;

    /// <summary>A filled star.</summary>
    public Sprite? fullStar;

    /// <summary>The stars in order, the last being the top rating.</summary>
    public List<Image> stars = [];

    /// <summary>Fills the stars up to the stored rating.</summary>
    protected override void Start() => FillStars(Stored() ?? -1);

    /// <summary>Fills stars 0 to <paramref name="starsCount"/>; -1 fills none.</summary>
    public void FillStars(int starsCount)
    {
        for (int i = 0; i < stars.Count; i++)
        {
            if (stars[i] is not { } star || !star)
            {
                continue;
            }
            bool filled = starsCount != -1 && i <= starsCount;
            star.sprite = null;
            star.sprite = filled ? fullStar : emptyStar;
            if (star.GetComponent<Animator>() is { } animator && animator && animator.isInitialized)
            {
                animator.SetBool(FilledBool, filled);
            }
        }
    }

    /// <summary>A click on star <paramref name="star"/> (0-based).</summary>
    public void OnStarClicked(int star)
    {
        if (Stored() is { } stored && stored >= stars.Count - 1)
        {
            return;
        }
        if (star >= stars.Count - 1)
        {
            Utilities.OpenRateUs();
            Preferences.Current?.SetInt(RATE_US_USED_MARKER, star);
        }
        FillStars(star);
    }

    private static int? Stored() =>
        Preferences.Current is { } preferences && preferences.HasKey(RATE_US_USED_MARKER) ? preferences.GetInt(RATE_US_USED_MARKER, -1) : null;
}
