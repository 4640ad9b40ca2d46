using System.Collections;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Engine.Networking;

/// <summary>Checks values against the wire types and converts received values to the types a receiver declares.</summary>
internal static class NetworkValues
{
    /// <summary>True when <paramref name="value"/>, and every value nested in it, can travel on the wire.</summary>
    public static bool IsWireValue(object? value, int depth = 0)
    {
        if (depth > WireLimits.Default.MaxDepth || !ValueCodec.IsSupported(value))
        {
            return false;
        }

        switch (value)
        {
            case string[] texts:
                return Array.IndexOf(texts, null) < 0;
            case object?[] items:
                foreach (var item in items)
                {
                    if (!IsWireValue(item, depth + 1))
                    {
                        return false;
                    }
                }

                return true;
            case IDictionary map:
                foreach (var item in map.Values)
                {
                    if (!IsWireValue(item, depth + 1))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Converts a received value to <paramref name="target"/>: the same type, a lossless numeric widening (short to
    /// int, int to long, float to double...), or an <c>object?[]</c> whose elements all convert to the array's
    /// element type. Anything else fails.
    /// </summary>
    public static bool TryConvert(object? value, Type target, out object? result)
    {
        result = value;
        if (value is null)
        {
            return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        }

        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (underlying.IsInstanceOfType(value))
        {
            return true;
        }

        if (TryWiden(value, underlying, out result))
        {
            return true;
        }

        if (underlying.IsArray && value is object?[] items)
        {
            var element = underlying.GetElementType()!;
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                if (!TryConvert(items[i], element, out var converted))
                {
                    result = null;
                    return false;
                }

                array.SetValue(converted, i);
            }

            result = array;
            return true;
        }

        result = null;
        return false;
    }

    private static bool TryWiden(object value, Type target, out object? result)
    {
        result = (value, Type.GetTypeCode(target)) switch
        {
            (byte b, TypeCode.Int16) => (short)b,
            (byte b, TypeCode.Int32) => (int)b,
            (byte b, TypeCode.Int64) => (long)b,
            (byte b, TypeCode.Single) => (float)b,
            (byte b, TypeCode.Double) => (double)b,
            (short s, TypeCode.Int32) => (int)s,
            (short s, TypeCode.Int64) => (long)s,
            (short s, TypeCode.Single) => (float)s,
            (short s, TypeCode.Double) => (double)s,
            (int i, TypeCode.Int64) => (long)i,
            (int i, TypeCode.Double) => (double)i,
            (float f, TypeCode.Double) => (double)f,
            _ => null,
        };
        return result is not null && !target.IsEnum;
    }
}
