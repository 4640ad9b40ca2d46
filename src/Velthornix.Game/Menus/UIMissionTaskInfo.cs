using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>One task of the mission's list on the scoreboard: its mark, its selection and its description.</summary>
/// <remarks>Each part is written only when it changes, so an entry refreshed in place at rest writes nothing.</remarks>
public class UIMissionTaskInfo : Behaviour
{
    /// <summary>The description's colour on tasks other than the current one.</summary>
    public static readonly Color OtherTaskColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The mark of a task in progress.</summary>
    public Sprite? inProgressIcon;

    /// <summary>The mark of a completed task.</summary>
    public Sprite? completedIcon;

    /// <summary>Shown on the current task only.</summary>
    public Image? selection;

    /// <summary>The task's mark.</summary>
    public Image? checkmark;

    /// <summary>"n - description".</summary>
    public Text? description;

    private int _index = -1;
    private string? _desc;
    private bool? _completed;
    private bool? _selected;

    /// <summary>Sets the description to the task's number (from 1), " - " and <paramref name="desc"/>.</summary>
    public void Setuo(int index, string desc)
    {
        if (index == _index && string.Equals(desc, _desc, StringComparison.Ordinal))
        {
            return;
        }
        _index = index;
        _desc = desc;
        if (description is not null)
        {
            description.text = (index + 1).ToString(CultureInfo.InvariantCulture) + " - " + desc;
        }
    }

    /// <summary>The completed mark in green, or the in-progress mark in red.</summary>
    public void SetCompleted(bool completed)
    {
        if (_completed == completed)
        {
            return;
        }
        _completed = completed;
        if (checkmark is not null)
        {
            checkmark.sprite = completed ? completedIcon : inProgressIcon;
            checkmark.color = completed ? Color.green : Color.red;
        }
    }

    /// <summary>Shows the selection on the current task; its description white, the others grey.</summary>
    public void SetSelection(bool selected)
    {
        if (_selected == selected)
        {
            return;
        }
        _selected = selected;
        if (selection is not null)
        {
            selection.enabled = selected;
        }
        if (description is not null)
        {
            description.color = selected ? Color.white : OtherTaskColor;
        }
    }
}
