/*
 * Lets a model file give a number either plainly or as a formula, and turns formula text into a
 * tree that can be evaluated repeatedly. The converter keeps a quoted value as raw text, since the
 * parameter names are not known while the JSON is read. Formula.TryParse later checks that text
 * against the known names with a recursive descent parser and returns a tree of small nodes, or an
 * error text. Eval walks the tree with the values of one build and changes nothing in it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Models;

/// <summary>
/// A number in a model file: a plain number, or a short formula over the
/// model's parameters ("w / 2 + 0.6"), so one house or building site fits
/// every footprint instead of being copied once per size.
/// </summary>
[JsonConverter(typeof(ModelNumberConverter))]
public readonly record struct ModelNumber(float Value, string? Formula)
{
    public static implicit operator ModelNumber(float v) => new(v, null);

    public bool IsFormula => Formula is not null;

    public override string ToString() => Formula ?? Value.ToString(CultureInfo.InvariantCulture);
}

public sealed class ModelNumberConverter : JsonConverter<ModelNumber>
{
    /// <summary>
    /// The token type decides: a quoted "2" counts as a formula and is parsed later, while a bare 2
    /// is taken as it stands. Other tokens throw.
    /// </summary>
    public override ModelNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => new ModelNumber(reader.GetSingle(), null),
        JsonTokenType.String => new ModelNumber(0f, reader.GetString() ?? ""),
        _ => throw new JsonException("a number or a formula in quotes was expected"),
    };

    public override void Write(Utf8JsonWriter writer, ModelNumber value, JsonSerializerOptions options)
    {
        if (value.Formula is { } f) writer.WriteStringValue(f);
        else writer.WriteNumberValue(value.Value);
    }
}

/// <summary>
/// A parsed formula: numbers, parameter names, + - * / and brackets. Parsed once
/// when the model is checked; evaluated each time the model is built.
/// </summary>
public abstract class Formula
{
    public abstract float Eval(IReadOnlyDictionary<string, float> vars);

    public static Formula Constant(float v) => new Const(v);

    /// <summary>Parses <paramref name="text"/>; names outside <paramref name="known"/> and syntax errors come back as an error text.</summary>
    public static Formula? TryParse(string text, ICollection<string> known, out string? error)
    {
        var p = new Parser(text, known);
        try
        {
            var f = p.Sum();
            p.SkipSpace();
            // Sum stops at the first character it cannot use, so leftovers must be refused here.
            // For "2 w" it stops at index 2 and reports 'w' at 3, counting from 1.
            if (p.Pos < text.Length) throw new FormatException($"unexpected '{text[p.Pos]}' at {p.Pos + 1}");
            error = null;
            return f;
        }
        catch (FormatException e)
        {
            error = $"formula \"{text}\": {e.Message}";
            return null;
        }
    }

    private sealed class Const(float v) : Formula
    {
        public override float Eval(IReadOnlyDictionary<string, float> vars) => v;
    }

    private sealed class Var(string name) : Formula
    {
        /// <summary>
        /// Parsing has already refused undeclared names, so the 0 applies when the caller's values
        /// lack a declared one.
        /// </summary>
        public override float Eval(IReadOnlyDictionary<string, float> vars) => vars.TryGetValue(name, out float v) ? v : 0f;
    }

    private sealed class Neg(Formula a) : Formula
    {
        public override float Eval(IReadOnlyDictionary<string, float> vars) => -a.Eval(vars);
    }

    private sealed class Op(char op, Formula a, Formula b) : Formula
    {
        public override float Eval(IReadOnlyDictionary<string, float> vars)
        {
            float x = a.Eval(vars), y = b.Eval(vars);
            // The last arm is division, where a divisor of 0 gives 0 instead of infinity or NaN,
            // keeping such values out of positions and sizes.
            return op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => y == 0f ? 0f : x / y };
        }
    }

    /// <summary>
    /// One method per level of precedence: Sum calls Product, which calls Unary, which returns to
    /// Sum inside brackets. They share the cursor Pos, and each leaves it just behind what it
    /// consumed. Syntax errors leave as FormatException, which TryParse turns into text.
    /// </summary>
    private sealed class Parser(string text, ICollection<string> known)
    {
        public int Pos;

        public void SkipSpace()
        {
            while (Pos < text.Length && char.IsWhiteSpace(text[Pos])) Pos++;
        }

        private bool Take(char c)
        {
            SkipSpace();
            if (Pos < text.Length && text[Pos] == c) { Pos++; return true; }
            return false;
        }

        /// <summary>
        /// Wrapping the tree so far as the left operand makes equal operators group from the left:
        /// "8 - 3 - 2" is (8 - 3) - 2 = 3.
        /// </summary>
        public Formula Sum()
        {
            var f = Product();
            while (true)
            {
                if (Take('+')) f = new Op('+', f, Product());
                else if (Take('-')) f = new Op('-', f, Product());
                else return f;
            }
        }

        /// <summary>
        /// Binds tighter than Sum, so "w / 2 + 0.6" with w = 6 gives 3 + 0.6 = 3.6.
        /// </summary>
        private Formula Product()
        {
            var f = Unary();
            while (true)
            {
                if (Take('*')) f = new Op('*', f, Unary());
                else if (Take('/')) f = new Op('/', f, Unary());
                else return f;
            }
        }

        private Formula Unary()
        {
            // Recursing here allows a sign after an operator, as in "2 * -3", and repeated signs.
            if (Take('-')) return new Neg(Unary());
            if (Take('('))
            {
                var f = Sum();
                if (!Take(')')) throw new FormatException("a closing bracket is missing");
                return f;
            }
            SkipSpace();
            int start = Pos;
            if (Pos < text.Length && (char.IsDigit(text[Pos]) || text[Pos] == '.'))
            {
                while (Pos < text.Length && (char.IsDigit(text[Pos]) || text[Pos] == '.')) Pos++;
                // The scan accepts any run of digits and dots, so "1.2.3" gets this far;
                // float.Parse then throws the FormatException that TryParse catches. The invariant
                // culture keeps the dot as decimal sign on all machines.
                return new Const(float.Parse(text[start..Pos], CultureInfo.InvariantCulture));
            }
            if (Pos < text.Length && (char.IsLetter(text[Pos]) || text[Pos] == '_'))
            {
                while (Pos < text.Length && (char.IsLetterOrDigit(text[Pos]) || text[Pos] == '_')) Pos++;
                var name = text[start..Pos];
                // The names come from a set with ordinal comparison, so "W" does not match a
                // parameter "w".
                if (!known.Contains(name)) throw new FormatException($"unknown parameter '{name}'");
                return new Var(name);
            }
            throw new FormatException(Pos < text.Length ? $"unexpected '{text[Pos]}' at {Pos + 1}" : "the formula ends too early");
        }
    }
}
