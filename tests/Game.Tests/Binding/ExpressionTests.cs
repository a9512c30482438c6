/*
 * Covers the expression language from text to value: the tree that Parser builds, the results of
 * Eval, the parser's error messages, skipped operands and calls of published methods. Trees are
 * compared as text through BindRig.Shape. Evaluation goes through BindRig.Bound, which sets the
 * names in the global scope, parses and then ties each variable to its data; Eval comes last.
 */
using Mvvm;

namespace Game.Tests.Binding;

public class ExpressionTests
{
    /// <summary>
    /// Member access binds tighter than minus, which binds tighter than the product: "-a.b" is
    /// neg(member(a,b)), but "-a * b" is mul(neg(a),b). Parentheses, an index and the middle branch
    /// of a conditional leave a ret node. Reading stops at an unmatched ")", so "a) + b" is just a.
    /// An empty shape marks a text that must be refused.
    /// </summary>
    [Theory]
    [InlineData("a + b * c", "add(a,mul(b,c))")]
    [InlineData("a * b + c", "add(mul(a,b),c)")]
    [InlineData("-a * b", "mul(neg(a),b)")]
    [InlineData("-a.b", "neg(member(a,b))")]
    [InlineData("a - b - c", "sub(sub(a,b),c)")]
    [InlineData("a && b || c", "lor(land(a,b),c)")]
    [InlineData("c1 ? a : b ? d : e", "ternary(ternary(c1,ret(a),b),ret(d),e)")]
    [InlineData("x ? a : b + 1", "ternary(x,ret(a),add(b,1))")]
    [InlineData("(a + b) * c", "mul(ret(add(a,b)),c)")]
    [InlineData("f(a, 2)[1]", "member(call(f,array(a,2)),ret(1))")]
    [InlineData("f()", "call(f,array())")]
    [InlineData("a) + b", "a")]
    [InlineData("!a == b", "eq(invert(a),b)")]
    [InlineData("1.5 + _tmp", "add(1.5,_tmp)")]
    [InlineData("名字", "")]
    public void Operators_group_by_level_and_from_the_left(string text, string shape)
    {
        using var rig = new BindRig();
        var e = new Expression();
        if (shape.Length == 0)
        {
            // A name must start with a Latin letter or an underscore; other letters may follow.
            Assert.Throws<ExpressionException>(() => e.Parser(text));
            e.Parser("a名字");
            Assert.Equal("a名字", BindRig.Shape(e.rootExpression!));
            return;
        }
        e.Parser(text);
        Assert.Equal(shape, BindRig.Shape(e.rootExpression!));
    }

    [Fact]
    public void Each_name_is_one_node_however_often_it_occurs()
    {
        var e = new Expression();
        e.Parser("a + a * b");
        Assert.Equal(2, e.variables.Count);
        var add = e.rootExpression!;
        // The first operand of the product is the very node that is the first operand of the sum,
        // so binding it once serves both places.
        Assert.Same(add.hss[0], add.hss[1].hss[0]);
    }

    /// <summary>
    /// Number literals are floats, so 2 + 3 is 5f, and a remainder keeps the sign of its left side:
    /// -7 % 3 is -1. A fractional index rounds half to even: 1.5 and 2.5 both become 2 and give
    /// "c". Only missing and zero choose the second branch here; the empty text and the text
    /// "false" choose the first. The word true is no literal and reads as null, like an unset name.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "name + 1", "Lv1" },
        { "2 + 3", 5f },
        { "10 % 4", 2f },
        { "-7 % 3", -1f },
        { "1 / 3 + \"\"", "0.33333334" },
        { "1.5 + \"\"", "1.5" },
        { "items[1]", "b" },
        { "items[5]", null },
        { "items[1.5]", "c" },
        { "items[2.5]", "c" },
        { "map.k", "v" },
        { "map.missing", null },
        { "rec.Hidden", 7 },
        { "rec.nothing", null },
        { "nothing.x", null },
        { "flag == 1", true },
        { "word ? 1 : 2", 1f },
        { "empty ? 1 : 2", 1f },
        { "falseText ? 1 : 2", 1f },
        { "nothing ? 1 : 2", 2f },
        { "zero ? 1 : 2", 2f },
        { "name == \"Lv\"", true },
        { "name == nothing", false },
        { "3 == three", true },
        { "three != 3", false },
        { "2 > 1 && 1 >= 1", true },
        { "#f00", new Engine.Color(1f, 0f, 0f, 1f) },
        { "#ff000080", new Engine.Color(1f, 0f, 0f, 128 / 255f) },
        { "#12345", new Engine.Color(0f, 0f, 0f, 0f) },
        { "true", null },
    };

    /// <summary>
    /// The property carries no Mvvm attribute, yet rec.Hidden reads it: member access does not ask
    /// for the mark.
    /// </summary>
    private sealed record Rec(int Hidden);

    [Theory]
    [MemberData(nameof(Values))]
    public void Evaluation_follows_the_value_kinds(string text, object? expected)
    {
        using var rig = new BindRig();
        var e = rig.Bound(text,
            ("name", "Lv"), ("items", new List<object> { "a", "b", "c" }), ("map", new Dictionary<string, object?> { ["k"] = "v" }),
            ("rec", new Rec(7)), ("flag", true), ("word", "x"), ("empty", ""), ("falseText", "false"), ("zero", 0), ("three", 3));
        Assert.Equal(expected, e.Eval());
    }

    /// <summary>
    /// The number in brackets is how far reading has come, not where the bad symbol starts: "* a"
    /// reports 3 although the star is the first character, because the token after it has been read
    /// by then.
    /// </summary>
    [Theory]
    [InlineData("a b", "No Operator found [3]@'a b'")]
    [InlineData("a +", "No token found [3]@'a +'")]
    [InlineData("(a", "Expected ')' but empty [2]@'(a'")]
    [InlineData("f(a", "Expected ',)' but empty [3]@'f(a'")]
    [InlineData("(a ]", "Expected ')' but ']' found [4]@'(a ]'")]
    [InlineData("f(", "No token found [2]@'f('")]
    [InlineData("* a", "Invalid symbol '*' found [3]@'* a'")]
    [InlineData("\"open + a", "Invalid symbol '\"' found [5]@'\"open + a'")]
    [InlineData("'x'", "Invalid symbol ''' found [2]@''x''")]
    [InlineData("# + 1", "Invalid symbol '#' found [3]@'# + 1'")]
    [InlineData("1.", "No token found [2]@'1.'")]
    public void Parse_failures_say_where_reading_stands(string text, string message)
    {
        var e = new Expression();
        var error = Assert.Throws<ExpressionException>(() => e.Parser(text));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Logic_and_the_conditional_evaluate_only_what_they_need()
    {
        using var rig = new BindRig();
        var receiver = new Engine.SceneObject("R").AddComponent<Receiver>();
        // Set as the plain value f, so calling f() runs Count and raises receiver.called, which
        // shows whether an operand was evaluated.
        var count = new PublishedMethod(typeof(Receiver).GetMethod(nameof(Receiver.Count))!, receiver);
        Assert.Equal(false, rig.Bound("no && f() > 0", ("no", false), ("f", count)).Eval());
        // f is not passed again: the global scope keeps it from the call before.
        Assert.Equal(true, rig.Bound("yes || f() > 0", ("yes", true)).Eval());
        Assert.Equal(0, receiver.called);
        // The result is 1 and not 2, so just the chosen branch has run.
        Assert.Equal(1, rig.Bound("yes ? f() : f()").Eval());
        Assert.Equal(1, receiver.called);
    }

    [Fact]
    public void A_published_call_converts_its_arguments_and_fills_defaults()
    {
        using var rig = new BindRig();
        var r = new Engine.SceneObject("R").AddComponent<Receiver>();
        rig.Global.RegisterMvvm(typeof(Receiver), r);
        // The missing arguments come from the method's defaults, times = 2 and tail = "!", giving
        // "abab!".
        Assert.Equal("abab!", rig.Bound("Greet(\"ab\")").Eval());
        // The text "3" is converted to the int 3, and the surplus fourth argument is dropped.
        Assert.Equal("xxx?", rig.Bound("Greet(\"x\", \"3\", \"?\", 99)").Eval());
        Assert.Null(rig.Bound("Greet(\"x\", \"many\")").Eval());
        Assert.True(rig.Logged("Counld not convert many to Type System.Int32"));
        // b has neither an argument nor a default, so the call yields null and the error names the
        // method and the parameter.
        Assert.Null(rig.Bound("NeedsTwo(1)").Eval());
        Assert.Contains(rig.Errors, e => e.Message.Contains("NeedsTwo") && e.Message.Contains("b"));
        // title holds a string, and calling something that is not a method yields null instead of
        // throwing.
        Assert.Null(rig.Bound("title(1)").Eval());
    }
}
