using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// The one conversion of loosely typed values (numbers, booleans, text) to a parameter's or member's type, in
/// the invariant culture, shared by everything that calls members with values it did not type itself (console
/// commands, bindings, stored values). Each caller keeps its own failure message; this only says yes or no.
///
/// Rules:
/// - a value already of the target type (or assignable to it) is kept;
/// - none converts to none for reference and nullable types, and fails for other value types;
/// - to text: numbers in the invariant culture's shortest round-trip form (1.5 gives "1.5", 3f gives "3",
///   1/3f gives "0.33333334"), booleans as "True"/"False", anything else by its own text;
/// - to a boolean: a number is true when not 0; a text must read "true" or "false" in any case;
/// - to a number: another number is converted (a float to an integer rounds to nearest, halves to even, and
///   fails outside the integer's range); a text is read in the invariant culture; a boolean gives 1 or 0;
/// - to an enum: its member name (any case) or its number;
/// - anything else fails.
/// </summary>
public static class ArgumentConverter
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>A shared box of the boolean, so that code producing many booleans does not allocate one each.</summary>
    public static object Box(bool value) => value ? BoxedTrue : BoxedFalse;

    /// <summary>Converts <paramref name="value"/> to <paramref name="target"/>; false when the rules above refuse it.</summary>
    public static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        if (value == null)
        {
            return !target.IsValueType || Nullable.GetUnderlyingType(target) != null;
        }
        var type = value.GetType();
        if (type == target || target.IsAssignableFrom(type))
        {
            result = value;
            return true;
        }
        var underlying = Nullable.GetUnderlyingType(target);
        if (underlying != null) return TryConvert(value, underlying, out result);
        try
        {
            if (target == typeof(string))
            {
                result = ToText(value);
                return true;
            }
            if (target == typeof(bool)) return TryToBool(value, out result);
            if (target.IsEnum) return TryToEnum(value, target, out result);
            if (IsNumber(target)) return TryToNumber(value, target, out result);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            result = null;
            return false;
        }
        return false;
    }

    /// <summary>The text of a value in the invariant culture (none gives the empty text).</summary>
    public static string ToText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>The default of a type: none for reference types, the zero value otherwise.</summary>
    public static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>
    /// Arguments for a call of a method with these parameters: each given argument converted to its parameter's
    /// type, each missing one filled with the parameter's default (its declared default, else the type's), extra
    /// ones ignored. On failure <paramref name="failed"/> is the index of the argument that did not convert.
    /// </summary>
    public static bool TryBuildCall(ParameterInfo[] parameters, IReadOnlyList<object?> args, out object?[] values, out int failed)
    {
        values = parameters.Length == 0 ? Array.Empty<object?>() : new object?[parameters.Length];
        failed = -1;
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (i < args.Count)
            {
                if (!TryConvert(args[i], p.ParameterType, out values[i]))
                {
                    failed = i;
                    return false;
                }
                continue;
            }
            values[i] = p.HasDefaultValue ? p.DefaultValue : DefaultOf(p.ParameterType);
        }
        return true;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    private static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    private static bool TryToBool(object value, out object? result)
    {
        result = null;
        switch (value)
        {
            case string s:
                if (string.Equals(s.Trim(), "true", StringComparison.OrdinalIgnoreCase)) { result = BoxedTrue; return true; }
                if (string.Equals(s.Trim(), "false", StringComparison.OrdinalIgnoreCase)) { result = BoxedFalse; return true; }
                return false;
            case IConvertible c when IsNumber(value.GetType()):
                result = Box(c.ToDouble(CultureInfo.InvariantCulture) != 0.0);
                return true;
            default:
                return false;
        }
    }

    private static bool TryToEnum(object value, Type target, out object? result)
    {
        result = null;
        if (value is string s)
        {
            if (!Enum.TryParse(target, s.Trim(), ignoreCase: true, out var e)) return false;
            result = e;
            return true;
        }
        if (!IsNumber(value.GetType())) return false;
        result = Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        return true;
    }

    private static bool TryToNumber(object value, Type target, out object? result)
    {
        result = null;
        object source = value;
        if (value is bool b) source = b ? 1 : 0;
        else if (value is string s)
        {
            if (!double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
            if (IsIntegral(target) && d != Math.Floor(d)) return false;
            source = d;
        }
        else if (!IsNumber(value.GetType())) return false;
        if (IsIntegral(target) && source is float or double)
        {
            double d = Convert.ToDouble(source, CultureInfo.InvariantCulture);
            if (double.IsNaN(d) || double.IsInfinity(d)) return false;
            source = Math.Round(d, MidpointRounding.ToEven);
        }
        result = Convert.ChangeType(source, target, CultureInfo.InvariantCulture);
        return true;
    }
}
