using System.Text.Json;
using Kestrune.Platform;

namespace Kestrune.Meta.Shop;

/// <summary>One product of the product list, with what it grants and what the store shows for it.</summary>
public sealed record CatalogProduct(string id, ProductType type, int rubies, string title, string description, decimal price, string currency);

/// <summary>
/// The product list of the game, read from content/products.json: every product's id, type, rubies,
/// title and test price, and the alias names of the placeholder subscription. A file that is missing,
/// not JSON, or has a wrong or missing field is refused with a message that names the file, the entry
/// and the field.
/// </summary>
public sealed class ProductCatalog
{
    public const string FileName = "products.json";
    private const string ProductsField = "products", AliasesField = "subscriptionAliases";

    /// <summary>Ids the game itself names; the list must have them.</summary>
    public static readonly string[] RequiredIds = { Purchaser.BIG_ORDER_ID, Purchaser.RUBY4_ID, Purchaser.RUBY5_ID };

    private static readonly string[] EntryFields = { "id", "type", "rubies", "title", "description", "price", "currency" };
    private static ProductCatalog? defaultCatalog;

    public IReadOnlyList<CatalogProduct> products { get; }
    /// <summary>Store name to the placeholder subscription's id in that store.</summary>
    public IReadOnlyDictionary<string, string> subscriptionAliases { get; }
    /// <summary>Where the list was read from.</summary>
    public string source { get; }

    private ProductCatalog(List<CatalogProduct> products, Dictionary<string, string> aliases, string source)
    {
        this.products = products;
        subscriptionAliases = aliases;
        this.source = source;
    }

    /// <summary>content/products.json next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    private static readonly object reading = new();

    /// <summary>The list shipped with the game, read once (by whichever thread asks first; the others wait for it).</summary>
    public static ProductCatalog Default
    {
        get
        {
            var known = Volatile.Read(ref defaultCatalog);
            if (known != null) return known;
            lock (reading) return defaultCatalog ??= Load();
        }
    }

    /// <summary>
    /// Start reading the shipped list on a worker thread (the game does as it starts, so that the first scene finds
    /// it read). A list that cannot be read is left for the first use to report.
    /// </summary>
    public static void ReadAhead() => Task.Run(() =>
    {
        try { _ = Default; }
        catch (InvalidDataException) { }
    });

    public static ProductCatalog Load(string? path = null)
    {
        path ??= DefaultPath;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException($"The product list {path} is missing; the game ships it as content/{FileName}.", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The product list {path} cannot be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    public static ProductCatalog Parse(string json, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The product list {source} is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(source, "its top level must be an object with \"products\"");
            foreach (var prop in root.EnumerateObject())
                if (prop.Name is not (ProductsField or AliasesField))
                    throw Bad(source, $"it has an unknown field \"{prop.Name}\" (known: products, subscriptionAliases)");
            if (!root.TryGetProperty(ProductsField, out var list) || list.ValueKind != JsonValueKind.Array)
                throw Bad(source, "\"products\" is missing or is not a list");

            var products = new List<CatalogProduct>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                var p = ReadEntry(e, source, index);
                if (!seen.Add(p.id)) throw Bad(source, $"product {index} repeats the id \"{p.id}\"");
                products.Add(p);
                index++;
            }
            if (products.Count == 0) throw Bad(source, "\"products\" is empty");
            foreach (var id in RequiredIds)
                if (!seen.Contains(id)) throw Bad(source, $"the product \"{id}\" is missing; the game sells it by that id");
            var big = products.First(p => p.id == Purchaser.BIG_ORDER_ID);
            if (big.type != ProductType.Consumable)
                throw Bad(source, $"\"{Purchaser.BIG_ORDER_ID}\" must be a consumable: only consumables credit rubies and boosters");

            var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty(AliasesField, out var al))
            {
                if (al.ValueKind != JsonValueKind.Object) throw Bad(source, "\"subscriptionAliases\" must be an object of store name to id");
                foreach (var prop in al.EnumerateObject())
                {
                    if (prop.Name is not (StoreNames.AppleAppStore or StoreNames.GooglePlay))
                        throw Bad(source, $"\"subscriptionAliases\" names the unknown store \"{prop.Name}\" (known: {StoreNames.AppleAppStore}, {StoreNames.GooglePlay})");
                    if (prop.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prop.Value.GetString()))
                        throw Bad(source, $"\"subscriptionAliases\".\"{prop.Name}\" must be a non-empty text");
                    aliases[prop.Name] = prop.Value.GetString()!;
                }
            }
            return new ProductCatalog(products, aliases, source);
        }
    }

    private static CatalogProduct ReadEntry(JsonElement e, string source, int index)
    {
        string where = $"product {index}";
        if (e.ValueKind != JsonValueKind.Object) throw Bad(source, $"{where} is not an object");
        foreach (var prop in e.EnumerateObject())
            if (Array.IndexOf(EntryFields, prop.Name) < 0)
                throw Bad(source, $"{where} has an unknown field \"{prop.Name}\" (known: {string.Join(", ", EntryFields)})");

        string id = Text(e, "id", source, where, required: true)!;
        where = $"product {index} (\"{id}\")";
        string typeText = Text(e, "type", source, where, required: true)!;
        ProductType type = typeText switch
        {
            "consumable" => ProductType.Consumable,
            "nonconsumable" => ProductType.NonConsumable,
            "subscription" => ProductType.Subscription,
            _ => throw Bad(source, $"{where} has the type \"{typeText}\"; it must be consumable, nonconsumable or subscription"),
        };
        if (!e.TryGetProperty("rubies", out var rv)) throw Bad(source, $"{where} has no \"rubies\"");
        if (rv.ValueKind != JsonValueKind.Number || !rv.TryGetInt32(out int rubies))
            throw Bad(source, $"{where}: \"rubies\" must be a whole number");
        if (rubies < 0) throw Bad(source, $"{where}: \"rubies\" is {rubies}; it cannot be negative");
        string title = Text(e, "title", source, where, required: true)!;
        string description = Text(e, "description", source, where, required: false) ?? "";
        if (!e.TryGetProperty("price", out var pv)) throw Bad(source, $"{where} has no \"price\"");
        if (pv.ValueKind != JsonValueKind.Number || !pv.TryGetDecimal(out decimal price))
            throw Bad(source, $"{where}: \"price\" must be a number");
        if (price < 0) throw Bad(source, $"{where}: \"price\" is {price}; it cannot be negative");
        string currency = Text(e, "currency", source, where, required: false) ?? "USD";
        if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
            throw Bad(source, $"{where}: \"currency\" is \"{currency}\"; it must be a three-letter code such as USD");
        return new CatalogProduct(id, type, rubies, title, description, price, currency);
    }

    private static string? Text(JsonElement e, string field, string source, string where, bool required)
    {
        if (!e.TryGetProperty(field, out var v))
        {
            if (required) throw Bad(source, $"{where} has no \"{field}\"");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String) throw Bad(source, $"{where}: \"{field}\" must be a text");
        var s = v.GetString()!;
        if (required && string.IsNullOrWhiteSpace(s)) throw Bad(source, $"{where}: \"{field}\" is empty");
        if (field == "id" && s.Trim() != s) throw Bad(source, $"{where}: the id \"{s}\" has spaces around it");
        return s;
    }

    private static InvalidDataException Bad(string source, string what) => new($"The product list {source} is wrong: {what}.");

    /// <summary>The entries of the scene's product list, in the order of the file.</summary>
    public List<IAPItem> ToIAPItems() => products.Select(p => new IAPItem(p.id, p.type, p.rubies)).ToList();

    /// <summary>What the desktop test store sells: every product with its title and test price.</summary>
    public IEnumerable<TestStoreListing> StoreListing() => products.Select(p => new TestStoreListing(p.id, p.title, p.description, p.price, p.currency));

    public CatalogProduct? Find(string id) => products.FirstOrDefault(p => p.id == id);
}
