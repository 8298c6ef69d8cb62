using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Core;
using Game.Scenes;

namespace Game.Tests;

/// <summary>One word for one thing in the texts the game writes into its language table, in each language it ships.</summary>
public sealed partial class LanguageWordsTests
{
    private static Dictionary<string, string> Shipped(string language) => language == "en"
        ? new Dictionary<string, string>(LanguageMasterSO.ReadBuiltInTexts())
        : JsonSerializer.Deserialize<Dictionary<string, string>>(
            typeof(DevServer.DevServerOptions).Assembly.GetManifestResourceStream($"DevServer.data.languages.{language}.json")!)!;

    // the coin is the coin: never the metal's name, which only the pantheons' lore (ps_) may use
    [Theory]
    [InlineData("en", @"\bgold\b")]
    [InlineData("2", @"\bgold\b")]
    [InlineData("1", @"\bemas\w*")]
    public void The_currency_is_called_coin_everywhere(string language, string metal)
    {
        var uses = Shipped(language).Where(t => !t.Key.StartsWith("ps_", StringComparison.Ordinal) && Regex.IsMatch(t.Value, metal, RegexOptions.IgnoreCase));
        Assert.Empty(uses);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("1")]
    public void No_text_names_a_currency_by_its_code_and_the_crystal_packs_show_none(string language)
    {
        Assert.DoesNotContain(Shipped(language), t => CurrencyCode().IsMatch(t.Value));
        Assert.DoesNotMatch(CurrencyCode(), ShopPanel.TestPriceLabel);
    }

    [GeneratedRegex(@"\b(IDR|USD|EUR|GBP|JPY|Rp)\b")]
    private static partial Regex CurrencyCode();
}
