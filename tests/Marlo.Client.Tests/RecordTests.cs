/*
 * Pins the wire format of the update records by comparing UpdateUtils with protoc, an independent
 * implementation. Records go out through SerializeToBytes and are read by protoc, or protoc
 * encodes text that UnSerialzeToT then reads. The helpers Decode, DecodeRaw and Encode run protoc
 * through Tool.Run, and all but DecodeRaw need update.proto in the proto folder beside the test
 * binaries. The remaining tests cover values derived from a record: location flags, unscrambled
 * dependency names and the refusal of bad buffers.
 */
using System.Text;
using Marlo.Resource;

namespace Marlo.Client.Tests;

public class RecordTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so ClientSettings.Current is set to the test
    /// keys just before each body runs.
    /// </summary>
    public RecordTests() => TestKeys.Install();

    private static readonly string ProtoFolder = Path.Combine(AppContext.BaseDirectory, "proto");

    /// <summary>
    /// Prints the bytes as protobuf text under the test schema. Fields the schema knows appear by
    /// name and others by number; bytes protoc can't parse make it exit with an error, which
    /// Tool.Run turns into an exception.
    /// </summary>
    private static string Decode(string message, byte[] bytes) => Encoding.UTF8.GetString(
        Tool.Run("protoc", new[] { "--proto_path=" + ProtoFolder, "--decode=marlo.test." + message, "update.proto" }, bytes));

    /// <summary>
    /// Works without a schema, so the output shows just the field numbers that are really on the
    /// wire. Use it to prove that a field was left out.
    /// </summary>
    private static string DecodeRaw(byte[] bytes) => Encoding.UTF8.GetString(Tool.Run("protoc", new[] { "--decode_raw" }, bytes));

    /// <summary>
    /// The reverse of Decode: turns protobuf text into bytes that owe nothing to the C# serializer.
    /// </summary>
    private static byte[] Encode(string message, string text) =>
        Tool.Run("protoc", new[] { "--proto_path=" + ProtoFolder, "--encode=marlo.test." + message, "update.proto" }, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Protoc ends each printed line with a line feed, so the joined text needs the final one to
    /// compare equal.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join("\n", lines) + "\n";

    [Theory]
    [InlineData("a", "", 0L, 0, "0A016112001800" + "2000")]
    [InlineData("x", "0", 5L, -1, "0A0178120130" + "1805" + "20FFFFFFFFFFFFFFFFFF01")]
    [InlineData("", "", 1L << 40, 34, "0A00" + "1200" + "18808080808020" + "2022")]
    public void File_entries_always_write_every_field(string name, string md5, long size, int location, string hex)
    {
        // In the first row 0A 01 61 is field 1 with one byte "a", 12 00 an empty field 2, and 18
        // 00 and 20 00 are zeros that are still written. Location -1 is sign-extended to 64 bits
        // and so takes ten varint bytes. Size 1 << 40 becomes 80 80 80 80 80 20: five groups of
        // seven zero bits, then 0x20, which is bit 5, giving 35 + 5 = 40.
        var bytes = UpdateUtils.SerializeToBytes(new UpdateFileInfo { name = name, md5 = md5, size = size, location = location });
        Assert.Equal(hex, Convert.ToHexString(bytes));
    }

    [Fact]
    public void An_absent_text_is_not_written()
    {
        // The md5 is null here, not empty, so field 2 is missing from the output, while the unset
        // location still appears as 4: 0. An empty md5 would be written as 12 00.
        var bytes = UpdateUtils.SerializeToBytes(new UpdateFileInfo { name = "uipb/update", size = 3 });
        Assert.Equal(Lines("1: \"uipb/update\"", "3: 3", "4: 0"), DecodeRaw(bytes));
    }

    [Fact]
    public void Asset_list_decodes_with_protoc_field_by_field()
    {
        var list = new UpdateFileInfoDic { strResVersion = "12", strAppVersion = "1.0.3", strCodeVersion = "" };
        list.dicResInfo["uipb/update"] = new UpdateFileInfo { name = "uipb/update", md5 = "9e107d9d372bb6826bd81d3542a419d6", size = 1234, location = 1 };
        // The size doesn't fit in 32 bits and the location is negative, so a narrower or unsigned
        // encoding would change the text below. That text also expects the entries in the order
        // they were added, "uipb/update" before "big".
        list.dicResInfo["big"] = new UpdateFileInfo { name = "big", md5 = "0", size = 5_000_000_000, location = -2 };
        list.dicLuaInfo["luabytes/main"] = new UpdateFileInfo { name = "luabytes/main", md5 = "d41d8cd98f00b204e9800998ecf8427e", size = 0, location = 8 };

        var text = Decode("UpdateFileInfoDic", UpdateUtils.SerializeToBytes(list));

        Assert.Equal(Lines(
            "strResVersion: \"12\"",
            "strAppVersion: \"1.0.3\"",
            "strCodeVersion: \"\"",
            "dicResInfo {",
            "  key: \"uipb/update\"",
            "  value {",
            "    name: \"uipb/update\"",
            "    md5: \"9e107d9d372bb6826bd81d3542a419d6\"",
            "    size: 1234",
            "    location: 1",
            "  }",
            "}",
            "dicResInfo {",
            "  key: \"big\"",
            "  value {",
            "    name: \"big\"",
            "    md5: \"0\"",
            "    size: 5000000000",
            "    location: -2",
            "  }",
            "}",
            "dicLuaInfo {",
            "  key: \"luabytes/main\"",
            "  value {",
            "    name: \"luabytes/main\"",
            "    md5: \"d41d8cd98f00b204e9800998ecf8427e\"",
            "    size: 0",
            "    location: 8",
            "  }",
            "}"), text);
    }

    [Fact]
    public void Bytes_encoded_by_protoc_decode_with_ours_and_unknown_fields_survive_a_round_trip()
    {
        // The schema gives protoc names for laterField and extra, one on the list and one inside
        // an entry, so unknown data is tried at both levels. The C# side has to carry them without
        // understanding them.
        var encoded = Encode("UpdateFileInfoDic", Lines(
            "strResVersion: \"7\" strAppVersion: \"2.0.0\" strCodeVersion: \"9\"",
            "dicResInfo { key: \"a/b\" value { name: \"a/b\" md5: \"abc\" size: 99 location: -7 extra: \"kept inside\" } }",
            "dicLuaInfo { key: \"luabytes/x\" value { name: \"luabytes/x\" md5: \"0\" size: 1 location: 8 } }",
            "laterField: \"from a newer list\""));

        Assert.True(UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(encoded, out var list));
        Assert.Equal(("7", "2.0.0", "9"), (list!.strResVersion, list.strAppVersion, list.strCodeVersion));
        var entry = list.dicResInfo["a/b"];
        Assert.Equal(("a/b", "abc", 99L, -7), (entry.name, entry.md5, entry.size, entry.location));
        // An md5 of "0" makes isDownSus false, whatever the location says.
        Assert.False(list.dicLuaInfo["luabytes/x"].isDownSus);

        // Reading the rewritten list with protoc shows the kept fields by name, which proves that
        // their numbers and types survived as well as their bytes.
        var written = Decode("UpdateFileInfoDic", UpdateUtils.SerializeToBytes(list));
        Assert.Contains("laterField: \"from a newer list\"", written);
        Assert.Contains("extra: \"kept inside\"", written);
    }

    [Fact]
    public void The_publish_fields_are_optional_fields_6_and_7_that_a_reader_without_them_skips()
    {
        var list = new UpdateFileInfoDic { strResVersion = "3", strAppVersion = "1.0.0", strCodeVersion = "4", strPublishVersion = "1.0.0:3:4", lgPublishTime = 1_767_225_600 };
        // One map entry is enough to show that fields 6 and 7 come after the maps and that the
        // older schema still reads the entry.
        list.dicLuaInfo["luabytes/main"] = new UpdateFileInfo { name = "luabytes/main", md5 = "0", size = 1, location = 8 };
        var bytes = UpdateUtils.SerializeToBytes(list);

        // Field 6 as a text (tag 0x32, length 9), field 7 as a varint (tag 0x38), after the maps.
        Assert.EndsWith("3209" + Convert.ToHexString(Encoding.UTF8.GetBytes("1.0.0:3:4")) + "38" + "80F2D6CA06", Convert.ToHexString(bytes));
        // A peer whose schema predates them reads the rest as before and shows them as unknown numbers.
        var old = Decode("UpdateFileInfoDic", bytes);
        Assert.Contains("strCodeVersion: \"4\"", old);
        Assert.Contains("key: \"luabytes/main\"", old);
        // The schema has no name for field 7, so protoc prints its number.
        Assert.Contains("7: 1767225600", old);

        // Unset, neither is written: a list of an older builder reads back without them.
        var older = UpdateUtils.SerializeToBytes(new UpdateFileInfoDic { strResVersion = "3", strAppVersion = "1.0.0", strCodeVersion = "4" });
        // None of the values set here contains "6:", so a match could come only from field 6.
        // Field 7 is covered by the null read back below.
        Assert.DoesNotContain("6:", DecodeRaw(older));
        Assert.True(UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(older, out var read));
        // The casts give both tuples the same nullable types. The time must come back as null, not
        // 0, so that a reader can tell an unset time from a real one.
        Assert.Equal(((string?)null, (long?)null), (read!.strPublishVersion, read.lgPublishTime));
        Assert.True(UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(bytes, out var back));
        Assert.Equal(("1.0.0:3:4", (long?)1_767_225_600), (back!.strPublishVersion, back.lgPublishTime));
    }

    [Fact]
    public void Empty_records_write_nothing_but_set_versions_are_kept()
    {
        // With nothing set these records serialize to zero bytes. UnSerialzeToT returns false for
        // an empty buffer, so an empty list can't be told from a failed read.
        Assert.Empty(UpdateUtils.SerializeToBytes(new UpdateFileInfoDic()));
        Assert.Empty(UpdateUtils.SerializeToBytes(new ResDependeceConfig()));
        Assert.Empty(UpdateUtils.SerializeToBytes(new UpdateFileInfoList()));
        var versionsOnly = new UpdateFileInfoDic { strResVersion = "1", strAppVersion = "1.0.0", strCodeVersion = "1" };
        Assert.Equal(Lines("1: \"1\"", "2: \"1.0.0\"", "3: \"1\""), DecodeRaw(UpdateUtils.SerializeToBytes(versionsOnly)));
        // Unlike the records above, MergeResConfigB writes its flag even when it is false, so its
        // output is never empty.
        Assert.Equal(Lines("hasRelfectionRes: false"), Decode("MergeResConfigB", UpdateUtils.SerializeToBytes(new MergeResConfigB())));
    }

    [Fact]
    public void Maps_with_list_values_write_one_field_2_per_element_and_read_back()
    {
        var dependencies = new ResDependeceConfig();
        dependencies.dicResDependece["k1"] = new List<string> { "d1", "d2" };
        // An empty list still produces an entry that holds the key alone, so "k2" stays distinct
        // from a key that isn't in the table.
        dependencies.dicResDependece["k2"] = new List<string>();
        var text = Decode("ResDependeceConfig", UpdateUtils.SerializeToBytes(dependencies));
        Assert.Equal(Lines(
            "dicResDependece {", "  key: \"k1\"", "  value: \"d1\"", "  value: \"d2\"", "}",
            "dicResDependece {", "  key: \"k2\"", "}"), text);

        var modules = Encode("DynLoadConfigData", Lines(
            "dicResModules { key: \"m1\" value { name: \"f1\" md5: \"a\" size: 1 location: 2 } value { name: \"f2\" md5: \"b\" size: 2 location: 34 } }"));
        Assert.True(UpdateUtils.UnSerialzeToT<DynLoadConfigData>(modules, out var table));
        Assert.Equal(new[] { "f1", "f2" }, table!.dicResModules["m1"].Select(f => f.name));
        // Equal bytes, not just equal values, show that the repeated field 2 elements keep their
        // order and that all fields are written in the order protoc uses.
        Assert.Equal(Convert.ToHexString(modules), Convert.ToHexString(UpdateUtils.SerializeToBytes(table)));

        var merge = Encode("MergeResConfigB", "dicMerge { key: \"ui/login\" value { strBundle: \"uipb/login\" strAssetName: \"Login\" } } hasRelfectionRes: true");
        Assert.True(UpdateUtils.UnSerialzeToT<MergeResConfigB>(merge, out var mergeTable));
        Assert.True(mergeTable!.hasRelfectionRes);
        Assert.Equal("uipb/login", mergeTable.dicMerge["ui/login"].strBundle);
        Assert.Equal(Convert.ToHexString(merge), Convert.ToHexString(UpdateUtils.SerializeToBytes(mergeTable)));

        var down = new UpdateFileInfoList { listResDown = { new UpdateFileInfo { name = "z", md5 = "1", size = 3, location = 32 }, new UpdateFileInfo { name = "y", md5 = "2" } } };
        // Takes our bytes to text and back through protoc, then expects the same bytes. The second
        // entry leaves size and location at 0, so the explicit zeros have to survive the trip too.
        Assert.Equal(Convert.ToHexString(Encode("UpdateFileInfoList", Decode("UpdateFileInfoList", UpdateUtils.SerializeToBytes(down)))),
            Convert.ToHexString(UpdateUtils.SerializeToBytes(down)));
    }

    [Fact]
    public void GetAllDependence_unscrambles_stored_names_in_order()
    {
        // Both keys and values are stored scrambled with EncryptString, while GetAllDependence
        // takes and returns plain names. The table is serialized first, so the scrambled text must
        // also survive the wire.
        var table = new ResDependeceConfig();
        table.dicResDependece[Marlo.Core.EngineUtils.EncryptString("uipb/main")] =
            new List<string> { Marlo.Core.EngineUtils.EncryptString("atlas/common"), Marlo.Core.EngineUtils.EncryptString("font/cn") };
        Assert.True(UpdateUtils.UnSerialzeToT<ResDependeceConfig>(UpdateUtils.SerializeToBytes(table), out var read));
        Assert.Equal(new[] { "atlas/common", "font/cn" }, read!.GetAllDependence("uipb/main"));
        // This name occurs only as a dependency, not as a key. A missing key gives an empty
        // result, not null, and so does a table with no entries.
        Assert.Empty(read.GetAllDependence("atlas/common"));
        Assert.NotNull(new ResDependeceConfig().GetAllDependence("anything"));
    }

    [Theory]
    [InlineData(0, "0", false, false, false, false, true, false, false)]
    [InlineData(1, "abc", true, false, false, false, true, false, true)]
    [InlineData(34, "abc", false, true, false, false, true, true, true)]
    [InlineData(4 | 8 | 16, "abc", false, false, true, true, false, false, true)]
    [InlineData(-1, null, true, true, true, true, false, true, true)]
    public void Location_bits_and_md5_give_the_derived_flags(int location, string? md5, bool local, bool dyn, bool zip, bool lua, bool compare, bool background, bool downSus)
    {
        // The flags come from bits in location: 34 is 32 + 2 and turns on isDynRes and
        // issDownBackground, while 28 is 4 + 8 + 16 and turns on isZip and isLua but turns
        // wantCompareMd5 off. With -1 each bit is set. Only isDownSus depends on md5: "0" makes it
        // false, while null counts like a real hash and gives true.
        var info = new UpdateFileInfo { location = location, md5 = md5 };
        Assert.Equal(
            (local, dyn, zip, lua, compare, background, downSus),
            (info.isInLocalPath, info.isDynRes, info.isZip, info.isLua, info.wantCompareMd5, info.issDownBackground, info.isDownSus));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x0A, 0x05, 0x61 })]
    public void UnSerialzeToT_refuses_empty_and_broken_buffers(byte[]? buffer)
    {
        // The last buffer announces a text of five bytes (0A 05) but holds just one. Callers get
        // false and a null list, not an exception or a half-filled record.
        Assert.False(UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(buffer, out var list));
        Assert.Null(list);
    }
}
