namespace Velthornix.Game.Shell.UI;

/// <summary>An element shown or hidden by a menu-state mask.</summary>
public class UIWidget : UIElement
{
    /// <summary>The delay of the show that a matching menu state starts, in seconds.</summary>
    public const float WidgetShowDelay = 0.4f;

    /// <summary>The menu states this widget belongs to.</summary>
    public UIMenuController.MenuState widgetType;

    /// <summary>Shows the widget after 0.4 s when <paramref name="inputWidgetType"/> shares a bit with <see cref="widgetType"/>; else hides it.</summary>
    public virtual void OnWidgetAction(UIMenuController.MenuState inputWidgetType)
    {
        if ((inputWidgetType & widgetType) != 0)
        {
            Show(WidgetShowDelay);
        }
        else
        {
            Hide();
        }
    }
}
