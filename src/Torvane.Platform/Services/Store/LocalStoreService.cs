using System.Globalization;
using System.Text;
using System.Text.Json;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Storage;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Store;

/// <summary>One product the local store sells.</summary>
/// <param name="Id">The product identifier.</param>
/// <param name="Title">The title shown in the confirmation dialog.</param>
/// <param name="Price">The price in <paramref name="Currency"/>.</param>
/// <param name="Currency">ISO 4217 currency code, for example "USD".</param>
public sealed record StoreListing(string Id, string Title, decimal Price, string Currency);

/// <summary>
/// The store of the desktop game. It sells the products of its <see cref="Catalogue"/> at their
/// prices; a purchase shows the store's own confirmation dialog in the window (product, price, Buy /
/// Cancel) and is answered like a real store: success, user cancelled, already owned (product
/// unavailable), not sold (product unavailable) or, offline, purchasing unavailable. Owned
/// non-consumables and unfinished transactions are kept in <c>store-receipts.json</c> in the data
/// folder (written atomically; a damaged file is set aside with a warning), so a restore gives the
/// owned products back after the preferences were lost, and a purchase whose reward was not confirmed
/// is delivered again at the next set-up. Every answer arrives on the main thread, on a later frame.
/// </summary>
public sealed class LocalStoreService : IStoreService
{
    /// <summary>The receipts file's name in the data folder.</summary>
    public const string FileName = "store-receipts.json";

    /// <summary>Name of the persistent object that carries the confirmation dialog.</summary>
    public const string HostName = "(store) Dialog";

    /// <summary>Sort order of the dialog's canvas: above the game, its ads and the consent forms.</summary>
    public const int CanvasOrder = 970;

    private const int MaxFileBytes = 1024 * 1024;

    private readonly Engine _engine;
    private readonly string _path;
    private readonly Dictionary<string, StoreListing> _catalogue = new(StringComparer.Ordinal);
    private readonly List<Receipt> _owned = new();
    private readonly List<Receipt> _pending = new();
    private readonly List<Session> _sessions = new();
    private bool _loaded;
    private Canvas? _canvas;
    private Session? _dialogSession;
    private StoreProduct? _dialogProduct;

    /// <summary>A store for <paramref name="engine"/> that keeps its receipts in the engine's data folder.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="engine"/> is null.</exception>
    public LocalStoreService(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _path = Path.Combine(engine.Options.DataDirectory, FileName);
    }

    /// <summary>What the store sells; a registered product missing here is not available to purchase.</summary>
    public IReadOnlyCollection<StoreListing> Catalogue => _catalogue.Values;

    /// <summary>Adds or replaces the listing of <paramref name="listing"/>'s product.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="listing"/> is null.</exception>
    public void List(StoreListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        _catalogue[listing.Id] = listing;
    }

    /// <summary>The confirmation dialog on screen, or null.</summary>
    public SceneObject? Dialog { get; private set; }

    /// <summary>
    /// For tests of an interrupted purchase: when true, a confirmed purchase is recorded as the store's
    /// answer and then nothing more happens, as if the game stopped before it could grant the reward.
    /// </summary>
    public bool StopAfterAnswer { get; set; }

    /// <summary>
    /// Called on the main thread when the store's answer to a confirmed purchase is saved in the
    /// receipts, just before the purchase goes to the game for its reward; null (the default) calls
    /// nothing. The game's command line sets it to hold the process there for a test that kills it.
    /// </summary>
    public Action? AnswerRecorded { get; set; }

    /// <summary>Identifiers of the owned non-consumables, in purchase order.</summary>
    public IReadOnlyList<string> Owned { get { Load(); return _owned.Select(r => r.Id).ToList(); } }

    /// <summary>Identifiers of the transactions not yet finished, in purchase order.</summary>
    public IReadOnlyList<string> PendingTransactions { get { Load(); return _pending.Select(r => r.Transaction).ToList(); } }

    /// <summary>The price text of <paramref name="listing"/>: the currency's symbol when known, else its code, and two decimals.</summary>
    public static string PriceText(StoreListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        string amount = listing.Price.ToString("0.00", CultureInfo.InvariantCulture);
        return listing.Currency switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            _ => amount + " " + listing.Currency,
        };
    }

    /// <inheritdoc/>
    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(products);
        var definitions = products.ToList();
        Later(() =>
        {
            if (!Reachable)
            {
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, null);
                return;
            }
            Load();
            var session = new Session(this, listener, definitions.Select(Describe).ToList());
            if (!session.Products.Any(p => p.AvailableToPurchase))
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, null);
                return;
            }
            _sessions.RemoveAll(s => ReferenceEquals(s.Listener, listener));
            _sessions.Add(session);
            listener.OnInitialized(session, session);
            // Purchases answered by an earlier run but never confirmed are delivered again.
            foreach (var receipt in _pending.ToList())
            {
                var product = session.WithId(receipt.Id);
                if (product == null) continue;
                product.TransactionId = receipt.Transaction;
                Deliver(session, product, receipt.Transaction, restored: false);
            }
        });
    }

    /// <summary>Answers the dialog on screen as the player's click would: true buys, false cancels.</summary>
    public void Choose(bool buy)
    {
        if (Dialog == null || _dialogSession == null || _dialogProduct == null) return;
        var session = _dialogSession;
        var product = _dialogProduct;
        Dialog.Destroy();
        Dialog = null;
        _dialogSession = null;
        _dialogProduct = null;
        if (!buy)
        {
            session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled, "The purchase was cancelled.");
            return;
        }
        if (!Reachable)
        {
            session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable, "The store cannot be reached.");
            return;
        }
        string transaction = "local-" + Guid.NewGuid().ToString("N");
        var receipt = new Receipt(product.Definition.Id, transaction);
        _pending.Add(receipt);
        if (product.Definition.Type == ProductType.NonConsumable) _owned.Add(receipt);
        if (!Save())
        {
            _pending.Remove(receipt);
            _owned.Remove(receipt);
            session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown, "The purchase could not be recorded.");
            return;
        }
        product.TransactionId = transaction;
        AnswerRecorded?.Invoke();
        if (StopAfterAnswer) return;
        Deliver(session, product, transaction, restored: false);
    }

    // ---- Inside ----------------------------------------------------------------------------------

    private bool Reachable => !_engine.Options.Offline && _engine.Device.InternetReachable;

    private StoreProduct Describe(ProductDefinition definition) =>
        _catalogue.TryGetValue(definition.Id, out var listing)
            ? new StoreProduct(definition, true, listing.Title, listing.Price, listing.Currency, PriceText(listing))
            : new StoreProduct(definition, false, "", 0m, "", "");

    private void Purchase(Session session, StoreProduct product)
    {
        Later(() =>
        {
            if (!Reachable)
            {
                session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable, "The store cannot be reached.");
                return;
            }
            if (!product.AvailableToPurchase)
            {
                session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable, "The product is not sold.");
                return;
            }
            if (product.Definition.Type == ProductType.NonConsumable && _owned.Any(r => r.Id == product.Definition.Id))
            {
                session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable, "The product is already owned.");
                return;
            }
            if (Dialog != null || _pending.Any(r => r.Id == product.Definition.Id))
            {
                session.Listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is in progress.");
                return;
            }
            OpenDialog(session, product);
        });
    }

    private void Deliver(Session session, StoreProduct product, string transaction, bool restored)
    {
        var result = session.Listener.ProcessPurchase(new PurchaseEvent(product, transaction, restored));
        if (result == PurchaseProcessingResult.Complete && !restored) Finish(product);
    }

    private void Finish(StoreProduct product)
    {
        if (product.TransactionId == null) return;
        _pending.RemoveAll(r => r.Transaction == product.TransactionId);
        product.TransactionId = null;
        Save();
    }

    private void Restore(Session session, Action<bool, string?> done)
    {
        Later(() =>
        {
            if (!Reachable)
            {
                done(false, "The store cannot be reached.");
                return;
            }
            Load();
            foreach (var receipt in _owned.ToList())
            {
                var product = session.WithId(receipt.Id);
                if (product != null) Deliver(session, product, receipt.Transaction, restored: true);
            }
            done(true, null);
        });
    }

    private void OpenDialog(Session session, StoreProduct product)
    {
        var canvas = Canvas();
        var hub = ServiceHub.Of(_engine);
        var cover = Ui.Ui.Cover(canvas, "ConfirmPurchase", new Color(0.02f, 0.03f, 0.05f, 0.8f));
        var box = Ui.Ui.Panel(cover, "Box").At(Anchors.Center, 0f, 0f, 760f, 420f);
        Ui.Ui.Text(box, "Title", hub.Text("Confirm your purchase"), 38f, bold: true).At(Anchors.TopStretch, 0f, -30f, -60f, 60f);
        Ui.Ui.Text(box, "Product", hub.Text(product.Title), 32f).At(Anchors.TopStretch, 0f, -120f, -60f, 50f);
        Ui.Ui.Text(box, "Price", product.LocalizedPriceString, 44f, color: UiTheme.Accent, bold: true).At(Anchors.TopStretch, 0f, -180f, -60f, 60f);
        Ui.Ui.Button(box, "Buy", hub.Text("Buy"), () => Choose(true)).At(Anchors.Bottom, 150f, 40f, 260f, 76f);
        Ui.Ui.Button(box, "Cancel", hub.Text("Cancel"), () => Choose(false), ButtonStyle.Secondary).At(Anchors.Bottom, -150f, 40f, 260f, 76f);
        BackKeyAction.Add(cover.Object, () => Choose(false)); // the back key cancels, as the Cancel button does
        Dialog = cover.Object;
        _dialogSession = session;
        _dialogProduct = product;
    }

    private void Later(Action run) => Answers().Next(run);

    /// <summary>The dialog's canvas, made again when a scene change took it.</summary>
    private Canvas Canvas()
    {
        if (_canvas == null || _canvas.IsDestroyed)
        {
            _canvas = Ui.Ui.Canvas(_engine, HostName, CanvasOrder);
            _canvas.Object.KeepAcrossSceneLoads();
            _canvas.Object.AddComponent<UiNavigation>();
        }
        return _canvas;
    }

    private ServiceAnswers Answers() => ServiceAnswers.On(Canvas().Object, "A store answer");

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var outcome = AtomicFile.TryRead(_path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == FileReadOutcome.Missing) return;
        if (outcome == FileReadOutcome.Read)
        {
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                var owned = ReadList(doc.RootElement, "owned");
                var pending = ReadList(doc.RootElement, "pending");
                if (owned != null && pending != null)
                {
                    _owned.AddRange(owned);
                    _pending.AddRange(pending);
                    return;
                }
                problem = "it does not hold the store's receipts";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }
        string? aside = AtomicFile.MoveAside(_path, out var error);
        _engine.Log.Warning(aside != null
            ? $"The store's receipts in {FileName} are damaged ({problem}); the file was set aside as {Path.GetFileName(aside)}. Owned products can no longer be restored from it."
            : $"The store's receipts in {FileName} are damaged ({problem}) and cannot be set aside ({error}).");
    }

    private static List<Receipt>? ReadList(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var receipts = new List<Receipt>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("transaction", out var tx) || tx.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            receipts.Add(new Receipt(id.GetString()!, tx.GetString()!));
        }
        return receipts;
    }

    private bool Save()
    {
        if (_engine.Options.PreferencesReadOnlyReason != null || !_engine.Options.PersistPreferences) return true;
        try
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["owned"] = _owned.Select(r => new Dictionary<string, string> { ["id"] = r.Id, ["transaction"] = r.Transaction }),
                ["pending"] = _pending.Select(r => new Dictionary<string, string> { ["id"] = r.Id, ["transaction"] = r.Transaction }),
            }, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The store's receipts cannot be written: {e.Message}");
            return false;
        }
    }

    private sealed record Receipt(string Id, string Transaction);

    private sealed class Session(LocalStoreService store, IStoreListener listener, List<StoreProduct> products) : IStoreController, IStoreExtensions
    {
        public IStoreListener Listener => listener;

        public IReadOnlyList<StoreProduct> Products => products;

        public StoreProduct? WithId(string id) => products.FirstOrDefault(p => p.Definition.Id == id);

        public void InitiatePurchase(StoreProduct product) => store.Purchase(this, product ?? throw new ArgumentNullException(nameof(product)));

        public void ConfirmPendingPurchase(StoreProduct product) => store.Finish(product ?? throw new ArgumentNullException(nameof(product)));

        public void RestoreTransactions(Action<bool, string?> done) => store.Restore(this, done ?? throw new ArgumentNullException(nameof(done)));
    }
}
