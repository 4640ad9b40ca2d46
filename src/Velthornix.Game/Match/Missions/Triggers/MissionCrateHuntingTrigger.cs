using System.Globalization;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// Counts the pick-ups of one kind of crate (a picked name that contains <see cref="requiredCrateName"/>, ordinal);
/// complete once the count reaches <see cref="cratesToSucces"/>. Each counted pick-up refreshes the task line.
/// </summary>
public class MissionCrateHuntingTrigger : MissionTrigger
{
    private string? _describedText;
    private int _describedCount;
    private int _describedNeed;
    private string? _description;

    /// <summary>The crate kind to collect.</summary>
    public string requiredCrateName = "crateIntelegence";

    /// <summary>How many are needed (at least 1).</summary>
    public int cratesToSucces = 3;

    /// <summary>How many have been collected.</summary>
    public int currentCrateCount;

    private bool _subscribed;

    /// <summary>Whether a picked crate's name counts for <paramref name="required"/>: it contains it, and it is not empty.</summary>
    public static bool Counts(string? picked, string? required) =>
        !string.IsNullOrEmpty(picked) && !string.IsNullOrEmpty(required) && picked.Contains(required, StringComparison.Ordinal);

    /// <inheritdoc />
    protected override void Awake()
    {
        Crate.OnCratePickedUp += OnPickedUp;
        _subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Crate.OnCratePickedUp -= OnPickedUp;
            _subscribed = false;
        }
    }

    /// <summary>A crate was picked up on this client.</summary>
    public void OnPickedUp(string crateName)
    {
        if (!isInit || isCompleted || !Counts(crateName, requiredCrateName))
        {
            return;
        }
        currentCrateCount++;
        if (currentCrateCount >= Math.Max(1, cratesToSucces))
        {
            Activate();
        }
        MissionBase.Instance?.UpdateTaskList();
    }

    /// <inheritdoc />
    public override string UpdateTaskDescription(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int need = Math.Max(1, cratesToSucces);
        // The scoreboard asks every frame: the line is made again only when the text or the counts change.
        if (ReferenceEquals(text, _describedText) && currentCrateCount == _describedCount && need == _describedNeed)
        {
            return _description!;
        }
        string counter = "<color=white>(" + currentCrateCount.ToString(CultureInfo.InvariantCulture) + "/"
            + need.ToString(CultureInfo.InvariantCulture) + ")</color>";
        _describedText = text;
        _describedCount = currentCrateCount;
        _describedNeed = need;
        _description = text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", counter, StringComparison.Ordinal) : text;
        return _description;
    }
}
