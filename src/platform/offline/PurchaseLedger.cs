using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnwick.Platform;

/// <summary>
/// The offline purchase service's own durable record of paid purchases, as a real store keeps them on its side: one
/// JSON line per event in "purchases.jsonl" of the profile folder, appended and synced to disk before the game hears
/// of the purchase. A purchase stays owed until the game says it is consumed, and every start-up delivers the owed
/// ones again. A line torn by a crash is skipped; nothing is ever rewritten in place.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "purchases.jsonl";
    const string Paid = "paid", Consumed = "consumed";
    /// <summary>Consumed purchases beyond this many make the next start rewrite the file with only the owed ones.</summary>
    const int CompactAfterLines = 256;

    readonly string? path;
    readonly Log log;
    // Owed purchases in the order they were paid: transaction id → product id.
    readonly List<(string Transaction, string Product)> owed = new();
    int lastNumber;
    bool writeFailed;

    public PurchaseLedger(string? folder, Log log)
    {
        this.log = log;
        if (string.IsNullOrEmpty(folder)) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Purchases paid and not yet consumed, oldest first.</summary>
    public IReadOnlyList<(string Transaction, string Product)> Owed => owed;

    /// <summary>
    /// Records a paid purchase and answers its transaction id, on disk before it returns; null when the record cannot
    /// be written (the purchase must then not go through: nothing would bring it back after a crash).
    /// </summary>
    public string? RecordPaid(string productId)
    {
        var tx = "offline-" + (++lastNumber).ToString("D6", CultureInfo.InvariantCulture);
        if (!Append(Line(tx, productId, Paid))) return null;
        owed.Add((tx, productId));
        return tx;
    }

    /// <summary>Marks a purchase consumed; an unknown or already consumed one is ignored.</summary>
    public bool Consume(string transactionId)
    {
        int i = owed.FindIndex(o => o.Transaction == transactionId);
        if (i < 0) return false;
        var product = owed[i].Product;
        owed.RemoveAt(i);
        Append(Line(transactionId, product, Consumed));
        return true;
    }

    static string Line(string tx, string product, string state)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("tx", tx);
            json.WriteString("product", product);
            json.WriteString("state", state);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    bool Append(string line)
    {
        if (path == null) return true;
        try
        {
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            f.Write(bytes);
            f.Flush(flushToDisk: true);
            if (writeFailed) log.Info("The purchase record is being saved again.");
            writeFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A paid line that fails stops its purchase; a consumed line that fails only means one more redelivery,
            // which the game's record of granted purchases answers. Said once per bad spell.
            if (!writeFailed) log.Error($"The purchase record '{path}' could not be written: {e.Message}");
            writeFailed = true;
            return false;
        }
    }

    void Load()
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = File.ReadAllLines(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The purchase record '{path}' could not be read ({e.Message}); owed purchases wait for the next start.");
            return;
        }
        int consumed = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            if (lines[n].Length == 0) continue;
            if (!TryParse(lines[n], out var tx, out var product, out var state))
            {
                log.Warning($"The purchase record '{path}' line {n + 1} is damaged and is skipped.");
                continue;
            }
            if (tx.StartsWith("offline-", StringComparison.Ordinal)
                && int.TryParse(tx.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                lastNumber = Math.Max(lastNumber, number);
            if (state == Paid) { if (owed.FindIndex(o => o.Transaction == tx) < 0) owed.Add((tx, product)); }
            else if (state == Consumed) { consumed++; owed.RemoveAll(o => o.Transaction == tx); }
        }
        if (consumed > CompactAfterLines) Compact();
    }

    // Written beside and moved over the old file: a crash leaves one complete file or the other. The last number is
    // kept by a consumed line, so transaction ids are never reused.
    void Compact()
    {
        var temp = path + ".new";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var text = new StringBuilder();
                var lastTx = "offline-" + lastNumber.ToString("D6", CultureInfo.InvariantCulture);
                if (owed.FindIndex(o => o.Transaction == lastTx) < 0) text.Append(Line(lastTx, "", Consumed)).Append('\n');
                foreach (var (tx, product) in owed) text.Append(Line(tx, product, Paid)).Append('\n');
                f.Write(Encoding.UTF8.GetBytes(text.ToString()));
                f.Flush(flushToDisk: true);
            }
            DurableRename.Move(temp, path!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The purchase record '{path}' could not be compacted ({e.Message}); it is kept as it is.");
        }
    }

    static bool TryParse(string line, out string tx, out string product, out string state)
    {
        tx = product = state = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("tx", out var t) || t.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("product", out var p) || p.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("state", out var s) || s.ValueKind != JsonValueKind.String) return false;
            tx = t.GetString()!; product = p.GetString()!; state = s.GetString()!;
            return tx.Length > 0 && state is Paid or Consumed;
        }
        catch (JsonException) { return false; }
    }
}
