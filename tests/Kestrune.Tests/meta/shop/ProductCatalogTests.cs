/*
 * Checks how ProductCatalog turns a JSON product list into the data the shop uses. The first test
 * loads the shipped list and compares its entries, the purchaser items made from it and the test
 * store's listing, so that the three views agree. The others feed Parse a broken list, or Load a
 * path with no file, and expect an InvalidDataException whose message helps to find the mistake.
 * No scene or store is started here.
 */
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Meta.Shop;

public class ProductCatalogTests
{
    [Fact]
    public void The_shipped_list_has_the_named_products_and_a_few_ruby_packs_with_test_prices()
    {
        // Load without a path reads the shipped list, so an edit to that list can break this test
        // with no code change.
        var c = ProductCatalog.Load();
        foreach (var id in new[] { "kestrune.bigorder", "kestrune.ruby4", "kestrune.ruby5" }) Assert.NotNull(c.Find(id));
        Assert.True(c.products.Count(p => p.id.StartsWith("kestrune.ruby", StringComparison.Ordinal)) >= 3);
        Assert.All(c.products, p =>
        {
            Assert.Equal(ProductType.Consumable, p.type);
            Assert.True(p.rubies > 0 && p.price > 0);
            Assert.False(string.IsNullOrWhiteSpace(p.title));
        });
        // bigger packs give more rubies for each unit of money
        var packs = c.products.Where(p => p.id != Purchaser.BIG_ORDER_ID).OrderBy(p => p.price).ToArray();
        // The comparison is strict and goes from cheap to dear, so two packs of equal value fail
        // as well. The 900 rubies for 9.99 come to about 90.1 per unit, and the next dearer pack
        // must beat that.
        for (int i = 1; i < packs.Length; i++) Assert.True(packs[i].rubies / packs[i].price > packs[i - 1].rubies / packs[i - 1].price);
        // Compares ids in order, not as sets: position i of the purchaser's items must be position
        // i of the list.
        Assert.Equal(c.products.Select(p => p.id), c.ToIAPItems().Select(i => i.productID));
        Assert.Equal("$9.99", c.StoreListing().Single(l => l.id == "kestrune.ruby4").PriceString);
        Assert.Equal(2, c.subscriptionAliases.Count);
    }

    /// <summary>
    /// Three entries without the surrounding brackets, to be spliced into a larger array. They hold
    /// the ids whose absence would itself be an error, so a row built on them fails for its own
    /// mistake. They take indexes 0 to 2, which is why an entry added after them is reported as
    /// "product 3".
    /// </summary>
    private const string Good = """
        {"id": "kestrune.ruby4", "type": "consumable", "rubies": 1, "title": "A", "price": 1},
        {"id": "kestrune.ruby5", "type": "consumable", "rubies": 1, "title": "B", "price": 1},
        {"id": "kestrune.bigorder", "type": "consumable", "rubies": 1, "title": "C", "price": 1}
        """;

    [Theory]
    [InlineData("{ \"products\": [", "not valid JSON")]
    [InlineData("[]", "top level must be an object")]
    [InlineData("{ \"items\": [] }", "unknown field \"items\"")]
    [InlineData("{ \"products\": [] }", "\"products\" is empty")]
    [InlineData("{ \"products\": [ GOOD, {\"type\": \"consumable\", \"rubies\": 1, \"title\": \"X\", \"price\": 1} ] }", "product 3 has no \"id\"")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.x\", \"type\": \"gift\", \"rubies\": 1, \"title\": \"X\", \"price\": 1} ] }", "product 3 (\"kestrune.x\") has the type \"gift\"")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.x\", \"type\": \"consumable\", \"rubies\": -5, \"title\": \"X\", \"price\": 1} ] }", "\"rubies\" is -5; it cannot be negative")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.x\", \"type\": \"consumable\", \"rubies\": 1.5, \"title\": \"X\", \"price\": 1} ] }", "\"rubies\" must be a whole number")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.x\", \"type\": \"consumable\", \"rubys\": 1, \"title\": \"X\", \"price\": 1} ] }", "unknown field \"rubys\"")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.x\", \"type\": \"consumable\", \"rubies\": 1, \"title\": \"X\"} ] }", "has no \"price\"")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \"kestrune.ruby4\", \"type\": \"consumable\", \"rubies\": 1, \"title\": \"X\", \"price\": 1} ] }", "repeats the id \"kestrune.ruby4\"")]
    [InlineData("{ \"products\": [ {\"id\": \"kestrune.ruby4\", \"type\": \"consumable\", \"rubies\": 1, \"title\": \"A\", \"price\": 1} ] }", "the product \"kestrune.bigorder\" is missing")]
    [InlineData("{ \"products\": [ GOOD ], \"subscriptionAliases\": { \"Steam\": \"x\" } }", "unknown store \"Steam\"")]
    [InlineData("{ \"products\": [ GOOD, {\"id\": \" kestrune.x\", \"type\": \"consumable\", \"rubies\": 1, \"title\": \"X\", \"price\": 1} ] }", "has spaces around it")]
    public void A_wrong_list_is_refused_with_a_message_naming_the_entry_and_the_field(string json, string expected)
    {
        // Puts the three valid entries where a row says GOOD; a row without that word is parsed as
        // it stands. The second argument is the name that the message has to repeat.
        var ex = Assert.Throws<InvalidDataException>(() => ProductCatalog.Parse(json.Replace("GOOD", Good, StringComparison.Ordinal), "test.json"));
        Assert.Contains("test.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_big_order_must_be_a_consumable_and_a_missing_file_says_where_it_was_looked_for()
    {
        // The replaced text runs on to the title "C", so it matches the big order's entry and
        // leaves the two ruby packs alone. It depends on the exact spacing in Good: if that
        // changes, nothing is replaced, the list stays valid and the expected exception does not
        // come.
        var ex = Assert.Throws<InvalidDataException>(() => ProductCatalog.Parse("{ \"products\": [ " + Good.Replace("\"type\": \"consumable\", \"rubies\": 1, \"title\": \"C\"", "\"type\": \"nonconsumable\", \"rubies\": 1, \"title\": \"C\"", StringComparison.Ordinal) + " ] }"));
        Assert.Contains("must be a consumable", ex.Message, StringComparison.Ordinal);

        // The folder in this path is never created here, so Load meets a missing directory as well
        // as a missing file.
        var path = Path.Combine(Path.GetTempPath(), "kestrune-no-such-dir", "products.json");
        var missing = Assert.Throws<InvalidDataException>(() => ProductCatalog.Load(path));
        Assert.Contains(path, missing.Message, StringComparison.Ordinal);
        Assert.Contains("missing", missing.Message, StringComparison.Ordinal);
    }
}
