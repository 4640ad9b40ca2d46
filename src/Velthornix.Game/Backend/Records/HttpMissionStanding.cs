/*
 * Pairs a fraction number with a score; a character holds an array of these, a mission at most
 * one.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>A faction standing.</summary>
public class HttpMissionStanding : HttpBaseResponse
{
    public int fraction;

    public int score;
}
