using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// Converts call arguments between numbers, booleans and text, always in the invariant culture, for the
/// callers that take arguments typed by people or read from data (console commands, bindings). Each caller
/// keeps its own failure text; this only answers whether a value fits a type and what it becomes.
/// </summary>
public static class ArgumentConverter
{
    /// <summary>Converts <paramref name="value"/> to <paramref name="target"/>; false when it does not fit.</summary>
    public static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(target);
        if (value == null)
        {
            // Null fits any reference type and a nullable value type, nothing else.
            return !target.IsValueType || underlying != null;
        }
        if (underlying != null) target = underlying;
        if (target.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (target == typeof(string))
            {
                result = value is IFormattable f ? f.ToString(null, inv) : value.ToString();
                return true;
            }
            if (value is string text)
            {
                text = text.Trim();
                if (target == typeof(bool))
                {
                    if (bool.TryParse(text, out var b)) { result = b; return true; }
                    if (long.TryParse(text, NumberStyles.Integer, inv, out var n)) { result = n != 0; return true; }
                    return false;
                }
                if (target.IsEnum)
                {
                    if (Enum.TryParse(target, text, true, out var e) && e != null) { result = e; return true; }
                    return false;
                }
                if (IsNumber(target))
                {
                    if (IsInteger(target))
                    {
                        if (!long.TryParse(text, NumberStyles.Integer, inv, out var whole)) return false;
                        result = Convert.ChangeType(whole, target, inv);
                        return true;
                    }
                    if (!double.TryParse(text, NumberStyles.Float, inv, out var real)) return false;
                    result = Convert.ChangeType(real, target, inv);
                    return true;
                }
                return false;
            }
            if (value is bool flag && IsNumber(target))
            {
                result = Convert.ChangeType(flag ? 1 : 0, target, inv);
                return true;
            }
            if (IsNumber(value.GetType()) && target == typeof(bool))
            {
                result = Convert.ToDouble(value, inv) != 0.0;
                return true;
            }
            if (IsNumber(value.GetType()) && IsNumber(target))
            {
                result = Convert.ChangeType(value, target, inv);
                return true;
            }
            if (IsNumber(value.GetType()) && target.IsEnum)
            {
                result = Enum.ToObject(target, Convert.ToInt64(value, inv));
                return true;
            }
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            result = null;
            return false;
        }
        return false;
    }

    /// <summary>
    /// The arguments of a call to <paramref name="parameters"/>: each given argument converted to its
    /// parameter's type, the parameters past the last argument filled with their defaults, extra arguments
    /// ignored. False (with the index of the failing argument) when an argument does not convert or a
    /// parameter without a default has no argument (index = the argument count then).
    /// </summary>
    public static bool TryBuildCall(ParameterInfo[] parameters, IReadOnlyList<object?> arguments, out object?[] call, out int failedIndex)
    {
        call = parameters.Length == 0 ? Array.Empty<object?>() : new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (i < arguments.Count)
            {
                if (!TryConvert(arguments[i], p.ParameterType, out call[i]))
                {
                    failedIndex = i;
                    return false;
                }
            }
            else if (p.HasDefaultValue)
            {
                call[i] = p.DefaultValue;
            }
            else
            {
                failedIndex = arguments.Count;
                return false;
            }
        }
        failedIndex = -1;
        return true;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsNumber(Type t) => IsInteger(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);
}
