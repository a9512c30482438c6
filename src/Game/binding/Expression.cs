/*
 * Turns the text of a binding into a tree of nodes and computes its value from the tree on demand.
 * Parser resets the reading state and starts ParserExpression, which takes operands from
 * ParserToken and lets InsertOp place each operator by its level. Script, position, lastToken and
 * nextToken are shared by these methods, so an instance parses one text at a time. Eval then walks
 * the tree: operation nodes find their handler in opCalls, and variable nodes read the data
 * attached to their Variable. Parser must have succeeded once before Eval gives anything but null.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine;

namespace Mvvm;

/// <summary>
/// Symbol is also the fallback: any character that starts no other token becomes a one-character
/// symbol, and the parser decides whether it is acceptable there.
/// </summary>
public enum TokenType
{
    Identifier = 0,
    Number = 1,
    String = 2,
    Color = 3,
    symbol = 4,
}

/// <summary>
/// The name is the token's text as the parser needs it: a string comes without its quotes, a colour
/// keeps its leading '#'.
/// </summary>
public sealed record Token(TokenType type, string name);

/// <summary>Operators; the precedence level is the value divided by 8 (a lower level binds tighter).</summary>
public enum OP
{
    /// <summary>
    /// Values 0 to 3 share level 0, so member access and calls bind tightest and chain from the
    /// left. This value marks leaves and bracketed groups.
    /// </summary>
    ret = 0,
    array = 1,
    member = 2,
    call = 3,
    neg = 8,
    invert = 9,
    mul = 16,
    div = 17,
    mod = 18,
    add = 24,
    sub = 25,
    gt = 32,
    gte = 33,
    lt = 34,
    lte = 35,
    eq = 36,
    ne = 37,
    /// <summary>
    /// These two and the conditional all fall in level 5 (40, 41 and 42 divided by 8), so they
    /// group purely from the left: a || b &amp;&amp; c is read as (a || b) &amp;&amp; c. A new
    /// value must be numbered with its level in mind.
    /// </summary>
    land = 40,
    lor = 41,
    ternary = 42,
}

/// <summary>A parse failure; its message is the one the binding logs.</summary>
public sealed class ExpressionException(string message) : Exception(message);

/// <summary>A name of an expression and the bindable value it is bound to.</summary>
public sealed class Variable(string name)
{
    public readonly string name = name;
    /// <summary>
    /// Parsing leaves both of these null; until data is set, the variable evaluates to null.
    /// </summary>
    public ViewModel? model;
    public ViewData? data;
}

public abstract class BaseExpression
{
    public OP op;
    /// <summary>
    /// The operands in order. InsertOp descends through the last one and may replace it, so an
    /// operand that later operators can still bind to must come last.
    /// </summary>
    public readonly List<BaseExpression> hss = new();

    public int Level => (int)op / 8;

    /// <summary>
    /// Computes the value anew on each call; nothing is cached in the nodes, so changed variable
    /// data shows at the next call.
    /// </summary>
    public abstract object? Eval();
}

public sealed class ConstExpression : BaseExpression
{
    public readonly object? value;

    public ConstExpression(object? value)
    {
        // Gives the leaf level 0, which stops InsertOp from looking for children below it.
        op = OP.ret;
        this.value = value;
    }

    public override object? Eval() => value;
}

/// <summary>A variable: one node per name, shared by every use of the name in the text.</summary>
public sealed class PropertyExpression : BaseExpression
{
    public readonly Variable variable;

    public PropertyExpression(string name)
    {
        op = OP.ret;
        variable = new Variable(name);
    }

    public override object? Eval() => variable.data?.value;
}

public sealed class OperationExpression : BaseExpression
{
    public OperationExpression(OP op, params BaseExpression[] children)
    {
        this.op = op;
        hss.AddRange(children);
    }

    /// <summary>
    /// The handler gets the child nodes, not their values, and decides which of them to evaluate.
    /// An OP without an entry in opCalls would throw KeyNotFoundException here.
    /// </summary>
    public override object? Eval() => Expression.opCalls[op](hss);
}

/// <summary>
/// The binding expression language: literals, variables, member and index access, calls of published methods,
/// unary minus and not, arithmetic, comparisons, logic and a conditional, with no keywords (true, false and null
/// are names like any other). Parsed with one token of look-ahead; operators are put into the tree by
/// precedence through rotation, equal levels grouping from the left. Numbers are 32-bit floats; their text is
/// .NET's invariant shortest form (1.5 gives "1.5", 3 gives "3", 1/3 gives "0.33333334").
/// </summary>
public sealed class Expression
{
    /// <summary>
    /// Symbols read as an operator after a complete operand. A minus here is subtraction; the unary
    /// minus and "!" are taken by ParserToken in operand position, and "[" and "(" by
    /// ParserExpression because they need a closing partner.
    /// </summary>
    public static readonly Dictionary<string, OP> opMap = new(StringComparer.Ordinal)
    {
        ["."] = OP.member, ["*"] = OP.mul, ["/"] = OP.div, ["%"] = OP.mod, ["+"] = OP.add, ["-"] = OP.sub,
        [">"] = OP.gt, [">="] = OP.gte, ["<"] = OP.lt, ["<="] = OP.lte, ["=="] = OP.eq, ["!="] = OP.ne,
        ["&&"] = OP.land, ["||"] = OP.lor, ["?"] = OP.ternary,
    };

    /// <summary>
    /// Because handlers evaluate their own operands, &amp;&amp; and || skip the right side once the
    /// left decides, and the conditional evaluates only the chosen branch. Arithmetic is done in
    /// floats, so division by zero gives infinity or NaN, not an exception.
    /// </summary>
    public static readonly Dictionary<OP, Func<List<BaseExpression>, object?>> opCalls = new()
    {
        [OP.ret] = h => h[0].Eval(),
        [OP.array] = h => Lazy(h),
        [OP.member] = h => Member(h[0].Eval(), h[1].Eval()),
        [OP.call] = h => Call(h[0].Eval(), h[1].Eval()),
        [OP.neg] = h => -AsFloat(h[0].Eval()),
        [OP.invert] = h => ArgumentConverter.Box(!AsBool(h[0].Eval())),
        [OP.mul] = h => AsFloat(h[0].Eval()) * AsFloat(h[1].Eval()),
        [OP.div] = h => AsFloat(h[0].Eval()) / AsFloat(h[1].Eval()),
        [OP.mod] = h => AsFloat(h[0].Eval()) % AsFloat(h[1].Eval()),
        [OP.add] = h => Add(h[0].Eval(), h[1].Eval()),
        [OP.sub] = h => AsFloat(h[0].Eval()) - AsFloat(h[1].Eval()),
        [OP.gt] = h => ArgumentConverter.Box(AsFloat(h[0].Eval()) > AsFloat(h[1].Eval())),
        [OP.gte] = h => ArgumentConverter.Box(AsFloat(h[0].Eval()) >= AsFloat(h[1].Eval())),
        [OP.lt] = h => ArgumentConverter.Box(AsFloat(h[0].Eval()) < AsFloat(h[1].Eval())),
        [OP.lte] = h => ArgumentConverter.Box(AsFloat(h[0].Eval()) <= AsFloat(h[1].Eval())),
        [OP.eq] = h => ArgumentConverter.Box(Equal(h[0].Eval(), h[1].Eval())),
        [OP.ne] = h => ArgumentConverter.Box(!Equal(h[0].Eval(), h[1].Eval())),
        [OP.land] = h => ArgumentConverter.Box(AsBool(h[0].Eval()) && AsBool(h[1].Eval())),
        [OP.lor] = h => ArgumentConverter.Box(AsBool(h[0].Eval()) || AsBool(h[1].Eval())),
        [OP.ternary] = h => Chooses(h[0].Eval()) ? h[1].Eval() : h[2].Eval(),
    };

    private static readonly string[] TwoCharSymbols = [">=", "<=", "!=", "==", "&&", "||"];

    public string script = "";
    /// <summary>
    /// Index of the first character not yet read. It already lies behind nextToken, so it is one
    /// token ahead of the token being parsed.
    /// </summary>
    public int position;
    public Token? lastToken;
    public Token? nextToken;
    public BaseExpression? rootExpression;
    /// <summary>
    /// Outlives a single parse: a name met again in a later text gets the same node, and so keeps
    /// its Variable and attached data.
    /// </summary>
    public readonly Dictionary<string, PropertyExpression> propertyExpressions = new(StringComparer.Ordinal);
    public Dictionary<string, Variable> variables = new(StringComparer.Ordinal);

    public bool isVaild => rootExpression != null;

    public object? Eval() => rootExpression?.Eval();

    // --- tokens --------------------------------------------------------------------------------------------

    private Token? GetNextToken()
    {
        while (position < script.Length && script[position] == ' ') position++;
        // Only the space character is skipped above; a tab or line break becomes a symbol token.
        if (position >= script.Length) return null;
        int start = position;
        char c = script[position];
        if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_')
        {
            // The first character must be an ASCII letter or underscore, while the following ones
            // may be any Unicode letter or digit.
            position++;
            while (position < script.Length && (char.IsLetterOrDigit(script[position]) || script[position] == '_')) position++;
            return new Token(TokenType.Identifier, script[start..position]);
        }
        if (c is >= '0' and <= '9')
        {
            while (position < script.Length && char.IsAsciiDigit(script[position])) position++;
            // The point belongs to the number only when a digit follows: "1.5" is one token, but
            // "1.x" gives "1", "." and "x".
            if (position + 1 < script.Length && script[position] == '.' && char.IsAsciiDigit(script[position + 1]))
            {
                position++;
                while (position < script.Length && char.IsAsciiDigit(script[position])) position++;
            }
            return new Token(TokenType.Number, script[start..position]);
        }
        if (c == '"')
        {
            // Searches with a separate index so that position still stands on the opening quote if
            // no proper end is found. There are no escapes; a backslash is an ordinary character.
            int end = start + 1;
            while (end < script.Length && script[end] != '"' && script[end] != '\'') end++;
            if (end < script.Length && script[end] == '"')
            {
                position = end + 1;
                return new Token(TokenType.String, script[(start + 1)..end]);
            }
            // No closing quote, or a quote of the other kind inside: the quote reads as a symbol.
        }
        // Needs at least one hex digit after '#'. The number of digits is not checked here but in
        // HtmlColor.
        if (c == '#' && position + 1 < script.Length && char.IsAsciiHexDigit(script[position + 1]))
        {
            position++;
            while (position < script.Length && char.IsAsciiHexDigit(script[position])) position++;
            return new Token(TokenType.Color, script[start..position]);
        }
        if (position + 1 < script.Length)
        {
            // Pairs are tried before single characters, otherwise ">=" would be split into ">" and
            // "=".
            string two = script.Substring(position, 2);
            if (Array.IndexOf(TwoCharSymbols, two) >= 0)
            {
                position += 2;
                return new Token(TokenType.symbol, two);
            }
        }
        position++;
        return new Token(TokenType.symbol, c.ToString());
    }

    private Token? GetToken()
    {
        // Moves the window by one: the token returned is also left in lastToken, where ParserToken
        // and ParserArray look at it afterwards.
        lastToken = nextToken;
        nextToken = GetNextToken();
        return lastToken;
    }

    // --- parsing -------------------------------------------------------------------------------------------

    /// <summary>Parses the text into the tree and rebuilds the variables; an empty or missing text changes nothing.</summary>
    public void Parser(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        script = text;
        position = 0;
        lastToken = null;
        nextToken = null;
        // Fills the look-ahead, since GetToken hands out nextToken before reading a new one.
        nextToken = GetNextToken();
        // Assigned only when parsing succeeds; on an ExpressionException the earlier tree and
        // variables stay, though script and position already belong to the new text.
        rootExpression = ParserExpression(null);
        var vars = new Dictionary<string, Variable>(StringComparer.Ordinal);
        foreach (var (name, node) in propertyExpressions) vars[name] = node.variable;
        variables = vars;
    }

    /// <summary>
    /// The position in the messages is that of the look-ahead: in "a b c" the failure is at b, yet
    /// the reported position is 5, behind c.
    /// </summary>
    private ExpressionException Fail(string format, params object[] args) => new(string.Format(CultureInfo.InvariantCulture, format, args));

    private BaseExpression ParserToken()
    {
        // Must be read before GetToken, which overwrites lastToken.
        var before = lastToken;
        var token = GetToken();
        if (token == null) throw Fail("No token found [{0}]@'{1}'", position, script);
        switch (token.type)
        {
            case TokenType.Identifier:
                // After a point the identifier is a member name, not a variable: hero.name looks
                // up the text "name", while hero[name] uses the value of the variable name.
                if (before is { type: TokenType.symbol, name: "." }) return new ConstExpression(token.name);
                if (!propertyExpressions.TryGetValue(token.name, out var node))
                {
                    node = new PropertyExpression(token.name);
                    propertyExpressions[token.name] = node;
                }
                return node;
            case TokenType.String:
                return new ConstExpression(token.name);
            case TokenType.Number:
                return new ConstExpression(float.Parse(token.name, NumberStyles.Float, CultureInfo.InvariantCulture));
            case TokenType.Color:
                return new ConstExpression(HtmlColor(token.name));
        }
        switch (token.name)
        {
            case "(": return ParserBracket(")");
            // Takes a single operand only. Tighter operators that follow are moved inside by
            // InsertOp, so -a.b becomes -(a.b), while -a * b stays (-a) * b.
            case "-": return new OperationExpression(OP.neg, ParserToken());
            case "!": return new OperationExpression(OP.invert, ParserToken());
            default: throw Fail("Invalid symbol '{0}' found [{1}]@'{2}'", token.name, position, script);
        }
    }

    /// <summary>
    /// The wrapping level 0 node keeps later operators from reaching into the group: in (1 + 2) * 3
    /// the product takes the whole bracket as its first operand.
    /// </summary>
    private BaseExpression ParserBracket(string end) => new OperationExpression(OP.ret, ParserExpression(end));

    /// <summary>
    /// Reads one operand, then pairs of operator and operand until a closing symbol. A null end
    /// means the outermost expression, the only one that may finish by running out of text.
    /// </summary>
    private BaseExpression ParserExpression(string? end)
    {
        var expression = ParserToken();
        while (true)
        {
            var token = GetToken();
            if (token == null)
            {
                if (end == null) return expression;
                throw Fail("Expected '{0}' but empty [{1}]@'{2}'", end, position, script);
            }
            // An operand was just completed, so a second one directly behind it, as in "a b", is
            // an error.
            if (token.type != TokenType.symbol) throw Fail("No Operator found [{0}]@'{1}'", position, script);
            switch (token.name)
            {
                case "[":
                    InsertOp(ref expression, OP.member, ParserBracket("]"));
                    continue;
                case "(":
                    InsertOp(ref expression, OP.call, ParserArray(")"));
                    continue;
                case "?":
                    // The first branch runs up to ":" and is closed as a group. The second starts
                    // as one operand and grows by later operators: in a ? b : c + 1 the level 3
                    // plus descends below the level 5 conditional and yields c + 1.
                    InsertOp(ref expression, OP.ternary, ParserBracket(":"), ParserToken());
                    continue;
            }
            if (opMap.TryGetValue(token.name, out var op))
            {
                InsertOp(ref expression, op, ParserToken());
                continue;
            }
            // The end may list several closers: for call arguments it is ",)", so a comma or the
            // bracket finishes an argument. The closer is already consumed and remains in
            // lastToken.
            if (end == null || end.Contains(token.name, StringComparison.Ordinal)) return expression;
            throw Fail("Expected '{0}' but '{1}' found [{2}]@'{3}'", end, token.name, position, script);
        }
    }

    private BaseExpression ParserArray(string end)
    {
        var array = new OperationExpression(OP.array);
        // Checks the look-ahead for an empty list, because ParserExpression would demand an
        // operand.
        if (nextToken is { type: TokenType.symbol } t && t.name == end)
        {
            GetToken();
            return array;
        }
        // With a non-null end ParserExpression returns only on a closer and throws at the end of
        // the text, so lastToken is not null here; a comma continues the list.
        do array.hss.Add(ParserExpression("," + end));
        while (lastToken!.name != end);
        return array;
    }

    /// <summary>
    /// Puts an operator into the tree: walk down the chain of last children while the node's level is above the
    /// operator's; the new node takes the node reached as its first child, followed by the further operands.
    /// A bracketed group (level 0) is never entered.
    /// </summary>
    private static void InsertOp(ref BaseExpression root, OP op, params BaseExpression[] operands)
    {
        int level = (int)op / 8;
        BaseExpression? parentNode = null;
        var node = root;
        // Example: with 1 + 2 in the tree, "* 3" has level 2 against 3, descends to 2 and gives 1
        // + (2 * 3). With 1 * 2 in the tree, "+ 3" does not descend and gives (1 * 2) + 3.
        while (node.Level > level && node.hss.Count > 0)
        {
            parentNode = node;
            node = node.hss[^1];
        }
        var inserted = new OperationExpression(op, node);
        inserted.hss.AddRange(operands);
        if (parentNode == null) root = inserted;
        else parentNode.hss[^1] = inserted;
    }

    /// <summary>An HTML colour: 3 or 4 digits doubled, 6 (opaque) or 8; any other length is (0, 0, 0, 0).</summary>
    internal static Color HtmlColor(string token)
    {
        // Drops the '#', so the token must include it. For "#f80" the digits become "ff8800", then
        // "ff8800ff", giving about (1, 0.53, 0, 1).
        var hex = token[1..];
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length == 6) hex += "ff";
        if (hex.Length != 8) return new Color(0f, 0f, 0f, 0f);
        float Part(int i) => int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Part(0), Part(1), Part(2), Part(3));
    }

    // --- evaluation ----------------------------------------------------------------------------------------

    private static IEnumerable<object?> Lazy(List<BaseExpression> h)
    {
        // Runs only when enumerated, so arguments are not evaluated until Call has found a
        // published method.
        foreach (var e in h) yield return e.Eval();
    }

    private static object? Member(object? obj, object? key)
    {
        // The order matters: dictionaries are looked up by key and lists by index before
        // reflection is tried. A missing key, an index out of range or an absent object gives
        // null, so a chain like a.b.c ends in null without failing.
        switch (obj)
        {
            case null:
                return null;
            case IDictionary<string, object?> map:
                return key is string k && map.TryGetValue(k, out var v) ? v : null;
            case IDictionary legacy when key is string k2:
                return legacy.Contains(k2) ? legacy[k2] : null;
            case IList list:
            {
                // The key of a list is read as a number, so a text key must parse as one. Halves
                // round to the even index: 0.5 gives 0, 1.5 gives 2.
                int i = (int)MathF.Round(AsFloat(key), MidpointRounding.ToEven);
                return i >= 0 && i < list.Count ? list[i] : null;
            }
        }
        string name = AsText(key);
        var members = MemberRegistry.For(obj.GetType());
        // A field wins over a property of the same name, and static members are read without an
        // instance.
        var f = members.AnyField(name);
        if (f != null) return f.GetValue(f.IsStatic ? null : obj);
        var p = members.AnyProperty(name);
        if (p is { CanRead: true }) return p.GetValue(p.GetMethod!.IsStatic ? null : obj);
        return null;
    }

    private static object? Call(object? callee, object? arguments)
    {
        // Calling anything but a published method, null included, quietly gives null.
        if (callee is not PublishedMethod published) return null;
        var args = arguments is IEnumerable<object?> seq ? seq.ToList() : new List<object?>();
        return MethodInvoke(published.Method, published.Target, args);
    }

    /// <summary>
    /// Calls a published method: each argument converted to its parameter's type (numbers, booleans, text,
    /// invariant culture), parameters past the last argument take their defaults, extra arguments are ignored.
    /// A conversion failure, or a missing argument whose parameter has no default, is logged and gives none.
    /// </summary>
    public static object? MethodInvoke(MethodInfo method, object? target, IReadOnlyList<object?> arguments)
    {
        // The result null can mean a failure, a void method or a real null; callers cannot tell
        // them apart.
        var ps = MemberRegistry.For(method.DeclaringType!).Parameters(method);
        var values = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            if (i >= arguments.Count)
            {
                if (!p.HasDefaultValue)
                {
                    Log.Error($"Method {method.Name} called without its parameter {p.Name}, which has no default");
                    return null;
                }
                values[i] = p.DefaultValue;
                continue;
            }
            if (!ArgumentConverter.TryConvert(arguments[i], p.ParameterType, out values[i]))
            {
                Log.Error(string.Format("Counld not convert {0} to Type {1}", arguments[i], p.ParameterType));
                return null;
            }
        }
        // An exception thrown inside the method arrives wrapped in a TargetInvocationException.
        return method.Invoke(method.IsStatic ? null : target, values);
    }

    private static object Add(object? a, object? b)
    {
        // One text operand is enough to join. As sums group from the left, 1 + 2 + "a" gives "3a",
        // but "a" + 1 + 2 gives "a12".
        if (a is string || b is string) return AsText(a) + AsText(b);
        return AsFloat(a) + AsFloat(b);
    }

    private static bool Equal(object? a, object? b)
    {
        // The left operand's type decides how the right one is read: "3" == 3 compares texts, 3 ==
        // "3" compares numbers, and a right text that is no number then throws. Left values of
        // other types, null included, equal only the same reference.
        switch (a)
        {
            case string s: return b != null && AsText(b) == s;
            case bool x: return x == AsBool(b);
            case int or float: return AsFloat(a) == AsFloat(b);
            default: return ReferenceEquals(a, b);
        }
    }

    /// <summary>The ternary's condition: true, a number other than 0 or any other present object chooses the first branch.</summary>
    private static bool Chooses(object? c) => c switch
    {
        null => false,
        bool b => b,
        int i => i != 0,
        float f => f != 0f,
        _ => true,
    };

    /// <summary>As float: none is 0, booleans 1 and 0, numbers their value, a text read in the invariant culture; anything else fails.</summary>
    public static float AsFloat(object? v) => v switch
    {
        null => 0f,
        float f => f,
        int i => i,
        bool b => b ? 1f : 0f,
        string s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
        double or long or short or byte or sbyte or uint or ulong or ushort or decimal => System.Convert.ToSingle(v, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"{v} ({v.GetType().Name}) is not a number"),
    };

    /// <summary>As boolean: none is false, numbers true when not 0, a text must read "true" or "false" in any case; anything else fails.</summary>
    public static bool AsBool(object? v) => v switch
    {
        null => false,
        bool b => b,
        string s when string.Equals(s, "true", StringComparison.OrdinalIgnoreCase) => true,
        string s when string.Equals(s, "false", StringComparison.OrdinalIgnoreCase) => false,
        string s => throw new FormatException($"'{s}' is not true or false"),
        float or int or double or long or short or byte or sbyte or uint or ulong or ushort or decimal => AsFloat(v) != 0f,
        _ => throw new InvalidCastException($"{v} ({v.GetType().Name}) is not a boolean"),
    };

    /// <summary>As text: none is the empty text; numbers in the invariant culture.</summary>
    public static string AsText(object? v) => ArgumentConverter.ToText(v);

    /// <summary>
    /// Reports unreadable values as false with 0 instead of throwing; exceptions of other kinds
    /// still pass through.
    /// </summary>
    internal static bool TryAsFloat(object v, out float f)
    {
        try
        {
            f = AsFloat(v);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            f = 0f;
            return false;
        }
    }

    /// <summary>
    /// The boolean counterpart: a text other than "true" or "false", or an object that is no
    /// number, gives false with b false.
    /// </summary>
    internal static bool TryAsBool(object v, out bool b)
    {
        try
        {
            b = AsBool(v);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            b = false;
            return false;
        }
    }
}
