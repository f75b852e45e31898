using System.Text.Json.Serialization;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Store;

namespace Torvane.Game.Services.Store;

/// <summary>One product of the catalogue.</summary>
public sealed class IAPProduct
{
    [JsonInclude] public string productId = "com.example.product";
    [JsonInclude] public string productName = "Default Product";
    [JsonInclude] public string description = "Product description";
    [JsonInclude] public float price = 0.99f;
    [JsonInclude] public bool isConsumable = true;

    public string ProductId => productId;
    public string ProductName => productName;
    public string Description => description;
    public float Price => price;
    public bool IsConsumable => isConsumable;
}

/// <summary>The game's product catalogue, in order: the data asset "IAPProductList".</summary>
public sealed class IAPProductList
{
    /// <summary>The name the asset is loaded by.</summary>
    public const string AssetName = "IAPProductList";

    [JsonInclude] public List<IAPProduct> products = new();

    public IReadOnlyList<IAPProduct> Products => products;

    public void AddProduct(string productId, string productName, string description, float price, bool isConsumable) =>
        products.Add(new IAPProduct { productId = productId, productName = productName, description = description, price = price, isConsumable = isConsumable });

    public void ClearProducts() => products.Clear();

    /// <summary>The record of <paramref name="productId"/>, or null.</summary>
    public IAPProduct? Find(string productId) => products.FirstOrDefault(p => string.Equals(p.productId, productId, StringComparison.Ordinal));

    /// <summary>
    /// Puts the asset's products, at their prices in US dollars, on sale in the local store of
    /// <paramref name="engine"/> (once; a real store brings its own listings).
    /// </summary>
    public static void ListInLocalStore(Platform.Engine engine)
    {
        if (ServiceHub.Of(engine).Store is not LocalStoreService local || local.Catalogue.Count > 0) return;
        var list = engine.Assets.LoadJson<IAPProductList>(AssetName);
        if (list == null) return;
        foreach (var p in list.products)
        {
            if (string.IsNullOrEmpty(p.productId) || !float.IsFinite(p.price) || p.price < 0f) continue;
            local.List(new StoreListing(p.productId, p.productName ?? p.productId, Math.Round((decimal)p.price, 2), "USD"));
        }
    }
}
