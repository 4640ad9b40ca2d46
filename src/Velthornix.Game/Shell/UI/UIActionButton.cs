using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>An animated button element that passes its parameter table to its callback when pressed.</summary>
public class UIActionButton : UIElement
{
    /// <summary>The label.</summary>
    public Text? buttonText;

    /// <summary>The toolkit button; the object's own when not set.</summary>
    public Button? button;

    /// <summary>The press callback.</summary>
    public Action<Dictionary<string, string>>? m_buttonActionCallback;

    /// <summary>The parameter table passed to the callback.</summary>
    public Dictionary<string, string> m_buttonParams = new();

    /// <summary>Whether a press hides the button first.</summary>
    public bool m_playAnimation;

    /// <summary>The click sound, may be missing.</summary>
    public IUISoundPlayer? m_UIPlayer;

    private bool _bound;

    /// <summary>The button's interactable flag; setting it colours the label white, or white at alpha 0.3 when off.</summary>
    public bool interactable
    {
        get => button is not null && button.interactable;
        set
        {
            if (button is not null)
            {
                button.interactable = value;
            }
            if (buttonText is not null)
            {
                buttonText.color = value ? Color.white : new Color(1f, 1f, 1f, 0.3f);
            }
        }
    }

    /// <summary>Takes the own button when none is set and binds the press.</summary>
    protected override void Start() => OnStart();

    /// <summary>The start hook: takes the own button when none is set and binds <see cref="ButtonAction"/> to its click.</summary>
    public virtual void OnStart()
    {
        button ??= gameObject.GetComponent<Button>();
        if (button is not null && !_bound)
        {
            _bound = true;
            button.onClick.AddListener(ButtonAction);
        }
    }

    /// <summary>Sets the label.</summary>
    public void SetText(string inputText)
    {
        if (buttonText is not null)
        {
            buttonText.text = inputText;
        }
    }

    /// <summary>Sets the label's colour.</summary>
    public void SetTextColor(Color color)
    {
        if (buttonText is not null)
        {
            buttonText.color = color;
        }
    }

    /// <summary>Sets whether a press hides the button first.</summary>
    public void SetPlayAnimation(bool play) => m_playAnimation = play;

    /// <summary>Sets the press callback.</summary>
    public void SetCallback(Action<Dictionary<string, string>>? callback) => m_buttonActionCallback = callback;

    /// <summary>Replaces the table by one entry "params" = <paramref name="inputParams"/>.</summary>
    public void SetParams(string inputParams) => m_buttonParams = new Dictionary<string, string> { ["params"] = inputParams };

    /// <summary>Adds a key to the table.</summary>
    /// <exception cref="ArgumentException">The key is already present.</exception>
    public void AddParams(string inputKey, string inputParams) => m_buttonParams.Add(inputKey, inputParams);

    /// <summary>The press: plays the click sound; with a callback, hides first when so set and passes the table.</summary>
    public virtual void ButtonAction()
    {
        m_UIPlayer?.Play(0);
        if (m_buttonActionCallback is { } callback)
        {
            if (m_playAnimation)
            {
                Hide(0f);
            }
            callback(m_buttonParams);
        }
    }
}
