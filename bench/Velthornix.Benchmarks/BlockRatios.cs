namespace Velthornix.Benchmarks;

/// <summary>
/// For benchmarks that time two worlds in turn within each operation: the first part's time over the second's,
/// one ratio per block of operations, so a load that changes during the run slows both parts of a block alike.
/// </summary>
internal sealed class BlockRatios(int block)
{
    private readonly List<double> _ratios = new();
    private long _measured;
    private long _reference;
    private int _inBlock;

    /// <summary>Adds one operation's two times, in stopwatch ticks; a full block becomes one ratio.</summary>
    public void Add(long measuredTicks, long referenceTicks)
    {
        _measured += measuredTicks;
        _reference += referenceTicks;
        if (++_inBlock == block)
        {
            _ratios.Add((double)_measured / _reference);
            _inBlock = 0;
            _measured = 0;
            _reference = 0;
        }
    }

    /// <summary>Forgets every block so far (after a warm-up).</summary>
    public void Clear()
    {
        _ratios.Clear();
        _inBlock = 0;
        _measured = 0;
        _reference = 0;
    }

    /// <summary>Prints the median, quartiles and range of the blocks under <paramref name="what"/>, then forgets them.</summary>
    public void Print(string what)
    {
        if (_ratios.Count == 0)
        {
            return;
        }
        _ratios.Sort();
        Console.WriteLine(
            $"// {what} over {_ratios.Count} blocks of {block}: median {_ratios[_ratios.Count / 2]:F3}, " +
            $"quartiles {_ratios[_ratios.Count / 4]:F3}-{_ratios[_ratios.Count * 3 / 4]:F3}, range {_ratios[0]:F3}-{_ratios[^1]:F3}");
        _ratios.Clear();
    }
}
