using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>Pages paired with the toggles of a group by sibling position: the page of the first active toggle is the one shown.</summary>
public class TabPanel : Behaviour
{
    /// <summary>The object whose children are the pages.</summary>
    public GameObject? _pagesContainer;

    /// <summary>The toggle group.</summary>
    public ToggleGroup? _toggleGroup;

    private GameObject[] _pages = [];
    private CanvasGroup? _canvas;

    /// <summary>Takes the own canvas group.</summary>
    protected override void Awake() => _canvas = gameObject.GetComponent<CanvasGroup>();

    /// <summary>Collects the pages.</summary>
    protected override void Start()
    {
        if (_pagesContainer is null)
        {
            return;
        }
        var t = _pagesContainer.transform;
        _pages = new GameObject[t.childCount];
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i] = t.GetChild(i).gameObject;
        }
    }

    /// <summary>Shows the page of the first active toggle; nothing while transparent or without an active toggle.</summary>
    protected override void Update()
    {
        if (_canvas is not null && _canvas.alpha == 0f)
        {
            return;
        }
        if (_toggleGroup is null || !_toggleGroup.gameObject.activeInHierarchy || _toggleGroup.GetFirstActiveToggle() is not { } toggle)
        {
            return;
        }
        int k = toggle.transform.GetSiblingIndex();
        foreach (var page in _pages)
        {
            bool shown = page.transform.GetSiblingIndex() == k;
            page.SetActive(shown);
            if (page.GetComponent<CustomTab>() is { } tab)
            {
                tab.Active = shown;
            }
        }
    }
}
