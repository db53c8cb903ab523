/*
 * Feeds the store damaged save files and checks that loading survives, keeps the bad bytes and
 * falls back to a backup or a reset record. The load helper builds a new folder around one
 * creature file, starts a store on it and returns the record, the logged errors and the files;
 * assertRecovered then checks all three. Named damage, truncations, bit flips and random bytes go
 * through that pair. The last property test skips the store and sends random records through
 * RecordJson and SaveEnvelope alone.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using FsCheck.Xunit;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class DamagedFileTests : IDisposable
{
    private const string MAIN = "CreatureSaveSO_1.sdata";
    private const string GOOD_JSON = "{\"hasDeathBefore\":true,\"saveItems\":[{\"id\":\"main\",\"deathTime\":5}]}";
    /// <summary>
    /// The ids differ ("main" and "bak"), so a test can tell which file a loaded record came from.
    /// </summary>
    private const string BACKUP_JSON = "{\"hasDeathBefore\":true,\"saveItems\":[{\"id\":\"bak\",\"deathTime\":4}]}";
    private static readonly byte[] GOOD = SaveEnvelope.wrap(GOOD_JSON);

    private SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A record's place in the list is part of its file name, so CreatureSaveSO must stay second to
    /// match MAIN.
    /// </summary>
    private static List<BaseDataObject> smallList() => new() { new DataSO { version = 1 }, new CreatureSaveSO() };

    private sealed record Outcome(CreatureSaveSO record, string[] errors, Dictionary<string, byte[]> files);

    /// <summary>Writes a good data file, the damaged creature file and maybe a good backup, then starts the store.</summary>
    private Outcome load(byte[] mainBytes, bool withBackup)
    {
        // Each call starts with a new folder, or .damaged files of an earlier case would change
        // the names and the result. Dispose later frees the last folder.
        _folder.Dispose();
        _folder = new SaveFolder();
        // A whole data file with the version smallList carries adds no error of its own, so the
        // single error expected later can be pinned on the creature file.
        SaveTestKit.writeFile(_folder.path("DataSO_0.sdata"), SaveTestKit.fileOf("{\"version\":1}"));
        SaveTestKit.writeFile(_folder.path(MAIN), mainBytes);
        if (withBackup) SaveTestKit.writeFile(_folder.path(MAIN + ".bak"), SaveTestKit.fileOf(BACKUP_JSON));
        var list = smallList();
        using var log = CaptureLogSink.Install();
        new SaveStore(list, _folder.root).startUp();
        return new Outcome((CreatureSaveSO)list[1], SaveTestKit.errors(log.Sink), _folder.snapshot());
    }

    private static void assertRecovered(Outcome o, byte[] damaged, bool withBackup, string what)
    {
        Assert.True(o.errors.Length == 1, $"{what}: expected one error, got {o.errors.Length}: {string.Join(" | ", o.errors)}");
        Assert.Contains(MAIN, o.errors[0]);
        // The damaged bytes are kept, never deleted.
        Assert.True(o.files.TryGetValue(MAIN + ".damaged", out var kept) && kept.SequenceEqual(damaged), what);
        if (withBackup)
        {
            Assert.Equal("bak", Assert.Single(o.record.saveItems).id);
            Assert.Equal(BACKUP_JSON, SaveEnvelope.unwrap(o.files[MAIN]));
        }
        else
        {
            Assert.False(o.record.hasDeathBefore, what);
            Assert.Empty(o.record.saveItems);
            // The reset record is written back at once.
            Assert.Equal(RecordJson.write(new CreatureSaveSO()), SaveEnvelope.unwrap(o.files[MAIN]));
        }
    }

    public static IEnumerable<object[]> NamedDamage()
    {
        byte[] With(Action<byte[]> change) { var b = (byte[])GOOD.Clone(); change(b); return b; }
        // Builds the envelope by hand, because wrap takes a string and this text is not valid
        // UTF-8: the first 22 bytes of an envelope, one length byte, the text and the end byte.
        // One length byte suits short texts such as the 8 bytes used here.
        byte[] Wrap(byte[] text) => SaveEnvelope.wrap("").Take(22).Concat(new[] { (byte)text.Length }).Concat(text).Append((byte)0x0B).ToArray();
        var cases = new (string, byte[])[]
        {
            ("zero length", Array.Empty<byte>()),
            ("length larger than the file", With(b => b[22] = 0x7F)),
            ("invalid UTF-8", Wrap(new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' })),
            ("invalid JSON", SaveEnvelope.wrap("{\"hasDeathBefore\":tru")),
            ("a JSON array", SaveEnvelope.wrap("[" + GOOD_JSON + "]")),
            ("a wrong member type", SaveEnvelope.wrap("{\"hasDeathBefore\":1}")),
            ("no envelope", Encoding.UTF8.GetBytes(GOOD_JSON)),
        };
        foreach (var (what, bytes) in cases)
        {
            // Seven cases, each with and without a backup, give 14 rows.
            yield return new object[] { what, bytes, true };
            yield return new object[] { what, bytes, false };
        }
    }

    [Theory]
    [MemberData(nameof(NamedDamage))]
    public void A_damaged_file_is_kept_aside_and_replaced_by_its_backup_or_a_reset(string what, byte[] damaged, bool withBackup)
    {
        assertRecovered(load(damaged, withBackup), damaged, withBackup, what);
    }

    [Fact]
    public void Every_truncation_and_every_single_bit_flip_loads_without_throwing()
    {
        for (int length = 0; length < GOOD.Length; length++)
        {
            // Even lengths get a backup and odd ones do not, so the cuts cover both ways to
            // recover.
            byte[] cut = GOOD[..length];
            assertRecovered(load(cut, withBackup: length % 2 == 0), cut, length % 2 == 0, $"cut to {length} bytes");
        }
        for (int bit = 0; bit < GOOD.Length * 8; bit++)
        {
            byte[] flipped = (byte[])GOOD.Clone();
            // Bit 13, for example, is bit 5 of byte 1, flipped with the mask 32.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            var o = load(flipped, withBackup: true);
            // A flip inside the text can still leave valid JSON (a digit for a digit); then it simply loads.
            if (o.errors.Length == 0) Assert.False(o.files.ContainsKey(MAIN + ".damaged"), $"bit {bit}");
            else assertRecovered(o, flipped, true, $"bit {bit}");
        }
    }

    [Fact]
    public void A_damaged_backup_is_kept_aside_too_and_each_bad_file_logs_one_error()
    {
        _folder.Dispose();
        _folder = new SaveFolder();
        SaveTestKit.writeFile(_folder.path("DataSO_0.sdata"), SaveTestKit.fileOf("{\"version\":1}"));
        // The two cuts differ in length (30 and 31 bytes), so each kept copy can be matched to its
        // source.
        SaveTestKit.writeFile(_folder.path(MAIN), GOOD[..30]);
        SaveTestKit.writeFile(_folder.path(MAIN + ".bak"), GOOD[..31]);
        // This name is taken beforehand, so the store has to pick .damaged-2 and leave the older
        // copy alone.
        SaveTestKit.writeFile(_folder.path(MAIN + ".damaged"), new byte[] { 1 });
        var list = smallList();
        using var log = CaptureLogSink.Install();
        new SaveStore(list, _folder.root).startUp();

        Assert.Equal(2, SaveTestKit.errors(log.Sink).Length);
        var files = _folder.snapshot();
        Assert.Equal(new byte[] { 1 }, files[MAIN + ".damaged"]);
        Assert.Equal(GOOD[..30], files[MAIN + ".damaged-2"]);
        Assert.Equal(GOOD[..31], files[MAIN + ".bak.damaged"]);
        Assert.False(((CreatureSaveSO)list[1]).hasDeathBefore);
    }

    [Property(MaxTest = 300)]
    public void Random_bytes_never_break_loading(byte[] bytes)
    {
        // The generator can supply null for an array, which counts as an empty file here.
        var o = load(bytes ?? Array.Empty<byte>(), withBackup: true);
        if (o.errors.Length > 0) assertRecovered(o, bytes ?? Array.Empty<byte>(), true, "random bytes");
    }

    [Property(MaxTest = 200)]
    public void Random_records_read_back_unchanged(int gold, long stone, float health, int adverts, bool flag, FsCheck.NonNull<string> id, long when, int[] levels)
    {
        var inv = new InventorySO { goldCount = gold, stoneCount = stone, health = health, mainBuildingAdCount = adverts, archerCount = gold ^ adverts };
        var bp = new BackPackSO { badge = flag };
        // XOR with 3 gives equipItemId a different value from itemLevel, so a mix-up of the two
        // fields can show.
        foreach (int level in levels ?? Array.Empty<int>()) bp.inventoryItems.Add(new InventoryItem { id = id.Get, itemLevel = level, equipItemId = level ^ 3 });
        var creatures = new CreatureSaveSO { hasDeathBefore = !flag, saveItems = { new SaveItem { id = id.Get, deathTime = when } } };
        foreach (var record in new BaseDataObject[] { inv, bp, creatures })
        {
            var copy = (BaseDataObject)Activator.CreateInstance(record.GetType())!;
            RecordJson.readOver(copy, SaveEnvelope.unwrap(SaveEnvelope.wrap(RecordJson.write(record))));
            Assert.Equal(RecordJson.write(record), RecordJson.write(copy));
        }
        var reread = new InventorySO();
        RecordJson.readOver(reread, RecordJson.write(inv));
        // Comparing bits tells -0 from 0 and lets NaN equal itself. A NaN of any bit pattern is
        // expected back as float.NaN.
        Assert.Equal(BitConverter.SingleToInt32Bits(float.IsNaN(health) ? float.NaN : health), BitConverter.SingleToInt32Bits(reread.health));
    }
}
