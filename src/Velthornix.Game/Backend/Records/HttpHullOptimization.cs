namespace Velthornix.Game.Backend.Records;

/// <summary>A hull optimisation's detail record.</summary>
public class HttpHullOptimization : HttpBaseResponse
{
    public double massFactor;

    public double mass;

    public string? name;
}
