using System.Globalization;
using Fjordheim.Engine.Localization;

namespace Fjordheim.Engine.Tests.Localization;

/// <summary>The text tables' plain form and the choice of the table for the system's language.</summary>
public class TextTableFormatTests
{
    [Fact]
    public void Rows_split_at_the_first_comma_lose_carriage_returns_and_a_later_row_replaces_an_earlier()
    {
        var bad = new List<int>();
        var rows = TextCsv.Parse("12,Hello, world\r\n,starts with a comma\nno comma here\n7,first\n12,again\n\n", (line, _) => bad.Add(line));

        Assert.Equal(new[] { ("12", "again"), ("7", "first") }, rows.Select(r => (r.Key, r.Value)));
        // The empty line in the middle is a bad row; the line feed that ends the file is not.
        Assert.Equal(new[] { 2, 3, 6 }, bad);
        Assert.Equal("Hello, world", TextCsv.Parse("12,Hello, world\r")[0].Value);
    }

    [Fact]
    public void Joining_keys_and_a_language_leaves_out_what_either_lacks()
    {
        var keys = TextCsv.Parse("1,hq.upgrade\n2,hq.free\n3,quarry.full\n");
        var german = TextCsv.Parse("1,AUSBAUEN\n3,VOLL\n9,ÜBRIG\n");

        var texts = TextCsv.Join(keys, german);

        Assert.Equal(new Dictionary<string, string> { ["hq.upgrade"] = "AUSBAUEN", ["quarry.full"] = "VOLL" }, texts);
    }

    [Theory]
    [InlineData("nb_NO.UTF-8", "nb-NO")]
    [InlineData("de_AT", "de-AT")]
    [InlineData("de_DE@euro", "de-DE")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("en", "en")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("../../etc", null)]
    public void System_locales_become_language_codes(string raw, string? code) => Assert.Equal(code, Locale.Normalize(raw));

    [Theory]
    // The first variable set decides, as it does for the system's own messages.
    [InlineData("de_AT.UTF-8", "nb_NO.UTF-8", "fr_FR.UTF-8", "de-AT")]
    [InlineData(null, "nb_NO.UTF-8", "fr_FR.UTF-8", "nb-NO")]
    [InlineData("", null, "fr_FR.UTF-8", "fr-FR")]
    [InlineData("C", null, "de_DE.UTF-8", null)]
    [InlineData(null, null, null, "de-CH")]
    public void The_locale_variables_outrank_each_other_and_then_the_os_culture(string? all, string? messages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Locale.FromSystem(n => env.GetValueOrDefault(n), new CultureInfo("de-CH")));
    }

    [Theory]
    [InlineData("pt-PT", 2)]
    [InlineData("pt-AO", 2)] // of the two of its language, the one listed last
    [InlineData("pt", 2)]
    [InlineData("de-DE", 0)]
    [InlineData("de-AT", 0)]
    [InlineData("fr-FR", -1)]
    [InlineData(null, -1)]
    public void The_best_table_is_the_exact_one_else_the_last_of_the_language(string? code, int index) =>
        Assert.Equal(index, Locale.BestMatch(code, ["de", "pt-BR", "pt-PT"]));
}
