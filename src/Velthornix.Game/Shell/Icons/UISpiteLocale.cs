using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.Icons;

/// <summary>Shows one of three pictures by the current language when it starts: Russian, English or any other.</summary>
public class UISpiteLocale : Behaviour
{
    /// <summary>The image to set.</summary>
    public Image? currentText;

    /// <summary>The picture for "English".</summary>
    public Sprite? eng;

    /// <summary>The picture for "Russian".</summary>
    public Sprite? rus;

    /// <summary>The picture for any other language.</summary>
    public Sprite? any;

    /// <summary>Sets the image's sprite for the current language.</summary>
    public virtual void Init()
    {
        var sprite = LocalizationManager.CurrentLanguage switch
        {
            "Russian" => rus,
            "English" => eng,
            _ => any,
        };
        if (currentText is not null)
        {
            currentText.sprite = sprite;
        }
    }

    /// <inheritdoc />
    protected override void Start() => Init();
}
