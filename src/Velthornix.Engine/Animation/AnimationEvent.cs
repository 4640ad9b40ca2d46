namespace Velthornix.Engine.Animation;

/// <summary>A named event at a time of a clip, with optional parameters for its handler.</summary>
public sealed class AnimationEvent
{
    /// <summary>An event named <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        this.time = time;
        this.functionName = functionName;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float time { get; }

    /// <summary>The event's name, matched against <see cref="AnimationEventRegistry"/>.</summary>
    public string functionName { get; }

    /// <summary>A text parameter.</summary>
    public string stringParameter { get; init; } = "";

    /// <summary>A number parameter.</summary>
    public float floatParameter { get; init; }

    /// <summary>A whole-number parameter.</summary>
    public int intParameter { get; init; }
}
