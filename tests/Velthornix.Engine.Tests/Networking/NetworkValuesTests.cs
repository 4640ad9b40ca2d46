/*
 * Checks how values that came over the network are fitted to declared types, and which values the
 * wire can carry. Two tables feed the theories: rows that TryConvert must accept with an exact
 * result, and rows it must refuse. A separate fact checks IsWireValue, also for content nested in
 * arrays and dictionaries.
 */
using System.Numerics;
using Velthornix.Engine.Networking;

namespace Velthornix.Engine.Tests.Networking;

public sealed class NetworkValuesTests
{
    public static TheoryData<object?, Type, object?> Accepted => new()
    {
        { (short)5, typeof(short), (short)5 },
        { (short)5, typeof(int), 5 },
        { (byte)5, typeof(long), 5L },
        { 5, typeof(long), 5L },
        { 5, typeof(double), 5.0 },
        { 1.5f, typeof(double), 1.5 },
        { Vector3.One, typeof(Vector3), Vector3.One },
        { null, typeof(string), null },
        { null, typeof(int?), null },
        { 3, typeof(object), 3 },
        { new object?[] { 1, (short)2 }, typeof(int[]), new[] { 1, 2 } },
        { new object?[] { "a", null }, typeof(string[]), new[] { "a", null } },
    };

    /// <summary>
    /// An int is refused as a float but accepted as a double, since a float has 24 significant bits
    /// and cannot hold each int exactly. One bad element, such as the "x", refuses the whole array.
    /// </summary>
    public static TheoryData<object?, Type> Refused => new()
    {
        { 5, typeof(short) },
        { 5L, typeof(int) },
        { 1.5, typeof(float) },
        { 5, typeof(float) },
        { 1, typeof(bool) },
        { null, typeof(int) },
        { "5", typeof(int) },
        { new object?[] { 1, "x" }, typeof(int[]) },
        { 3, typeof(DayOfWeek) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Received_values_convert_to_the_declared_type(object? value, Type target, object? expected)
    {
        Assert.True(NetworkValues.TryConvert(value, target, out var result));
        Assert.Equal(expected, result);
        if (expected is not null)
        {
            // Equal contents are not enough: the row with 1 and (short)2 must yield a real int[],
            // not an object[] holding the same numbers.
            Assert.IsType(expected.GetType(), result);
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Lossy_or_mismatched_values_are_refused(object? value, Type target) =>
        Assert.False(NetworkValues.TryConvert(value, target, out _));

    [Fact]
    public void Nested_values_are_checked_against_the_wire()
    {
        Assert.True(NetworkValues.IsWireValue(new object?[] { 1, "a", new object?[] { Vector3.One } }));
        Assert.False(NetworkValues.IsWireValue(new object?[] { 1, new object?[] { new object() } }));
        // This string[] is refused as it stands, while Accepted shows the same elements arriving
        // as an object?[] and turning into a string[].
        Assert.False(NetworkValues.IsWireValue(new[] { "a", null }));
        Assert.False(NetworkValues.IsWireValue(new Dictionary<string, object?> { ["k"] = new object() }));
    }
}
