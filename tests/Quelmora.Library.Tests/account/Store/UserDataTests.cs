/*
 * Exercises the UserData store against real files: the record it holds after a start, what it
 * writes, and how it treats a file it cannot use. Start composes a new host and store over the
 * same folder, so a second call stands for a restart, and the static UserData members then act on
 * the newest store. Tests damage user.dat or block its path, then compare bytes and record. Three
 * outcomes are kept apart: a sound file is loaded, a damaged one is set aside and replaced by
 * defaults, and one that cannot be opened is left alone for that run.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Platform;
using static Quelmora.Library.Account.Store.UserData;

namespace Quelmora.Library.Tests.Account.Store;

public sealed class UserDataTests : IDisposable
{
    private const string Common = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";

    private readonly string _folder = Directory.CreateTempSubdirectory("quelmora-userdata-").FullName;
    private readonly List<HeadlessHost> _hosts = [];
    /// <summary>
    /// Read by the bridge at the moment of the call, so changing it before Start makes the next run
    /// another device.
    /// </summary>
    private string _deviceId = "a1b2c3d4e5f60718";
    /// <summary>
    /// Handed to the application by Start; an entry can replace built-in key material for the next
    /// run.
    /// </summary>
    private Dictionary<string, string> _settings = [];

    private string FilePath => Path.Combine(_folder, "user.dat");

    private static RavikCardInfo[] ThreeCards =>
    [
        new("ソラ・ミナト", 1001, "AKEY-0001-SORA"),
        new("黒鉄の騎士", 20002, "AKEY-0002-KUROGANE"),
        new("ｶﾅﾃﾞ", 30003, "AKEY-0003-KANADE"),
    ];

    public void Dispose()
    {
        foreach (var host in _hosts)
            host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // One run of the application as far as the store needs: composed, the device plug-in started, then the store.
    private UserData Start()
    {
        // The order matters: the bridge must be able to answer before the plug-in starts, and the
        // plug-in must exist before the store, which needs the device ID for its file key as soon
        // as it is added.
        var bridge = new RecordingBridge().Answer(Common, "getDeviceID", _ => JavaValue.From(_deviceId));
        var host = new HeadlessHost(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = new StringWriter() });
        _hosts.Add(host);
        AppComposition.Compose(host.Runtime, new AppInfo("1.0.0") { DataFolder = _folder, Settings = _settings });
        new GameObject(host.Runtime, NativeFunctionManager.ObjectName).AddComponent<NativeFunctionManager>();
        var store = new GameObject(host.Runtime, "UserData").AddComponent<UserData>();
        // Shows that instance has moved on from the store of an earlier Start, so the static calls
        // that follow reach this run.
        Assert.Same(store, UserData.instance);
        return store;
    }

    private byte[] FileBytes() => File.ReadAllBytes(FilePath);

    /// <summary>
    /// Leaves index 2 on disk, so a later start reports card ID 30003. Agreeing writes the file by
    /// itself; storing cards and choosing an index do not, which is why Save has to come last.
    /// </summary>
    private void SaveSignedInMember()
    {
        Start();
        UserData.SetTarvoIDAndPassword("member-0042", "Pass-ワード-9931");
        UserData.AgreeTermsAndConditions();
        UserData.SetRavikCardInfo(ThreeCards);
        UserData.SetCurrentRavikArrayNo(2);
        UserData.Save();
    }

    /// <summary>
    /// Asks through the static members, so it describes the newest store, or the answers given when
    /// there is none. uint.MaxValue is the ID reported when no card is current.
    /// </summary>
    private static void AssertFreshRecord()
    {
        Assert.False(UserData.AgreeTermsAndConditionsYet());
        Assert.Equal(uint.MaxValue, UserData.GetCurrentRavikID());
        Assert.Equal(string.Empty, UserData.GetCurrentRavikPassword());
        Assert.Equal(string.Empty, UserData.GetCurrentRavikUserName());
        Assert.False(UserData.RavikIDandPasswordRegisterd());
    }

    [Fact]
    public void First_start_writes_the_initial_record_at_once_behind_a_76_byte_header()
    {
        var store = Start();

        AssertFreshRecord();
        Assert.Equal(FilePath, store.SaveFilePath);
        var file = FileBytes();
        // The header is 4 bytes of tag, 4 of version, 32 of encrypted salt, 32 of encrypted IV and
        // 4 of body length: 76 in all, with the length at offset 72.
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(72));
        Assert.Equal("QMZ1", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal(76 + length, file.Length);
        Assert.True(length > 0 && length % 16 == 0);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_header_holds_the_salt_and_iv_under_the_device_seed_and_the_body_is_the_record_in_nrbf()
    {
        SaveSignedInMember();
        var file = FileBytes();

        // Decrypt as an independent reader would, from the device ID and the built-in key material alone.
        var device = Encoding.ASCII.GetBytes(_deviceId);
        var filter = new DataFilter(new DataFilterKeys());
        // The salt and IV open with the device seed alone, while the body needs both of them in
        // place as well. That is why the filter is seeded twice and the header has to be decrypted
        // first.
        filter.SetSeed(0, device, null, 16, 512);
        var salt = filter.DeCrypt(2, file.AsSpan(8, 32));
        var iv = filter.DeCrypt(2, file.AsSpan(40, 32));
        Assert.Equal(16, salt.Length);
        Assert.Equal(16, iv.Length);
        filter.SetSeed(1, device, salt, 16, 512);
        filter.SetSeedRaw(2, iv);
        var body = filter.DeCrypt(3, file.AsSpan(76));

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(body));
        Assert.Equal("Quelmora.Library.Account.UserData+SaveData", root.TypeName.FullName);
        Assert.Equal(_deviceId, root.GetString("<deviceID>k__BackingField"));
        Assert.True(root.GetBoolean("<agreeTermsAndConditions>k__BackingField"));
        Assert.Equal(3, root.GetInt32("<numRavikCards>k__BackingField"));
        Assert.Equal(2, root.GetInt64("<currentRavikArrayNo>k__BackingField"));
    }

    [Fact]
    public void Saving_again_without_changes_keeps_the_first_72_bytes()
    {
        Start();
        var first = FileBytes();
        UserData.Save();
        var second = FileBytes();
        // Bytes 8 to 71 are the encrypted salt and IV, so equality means that the store reuses
        // both for a later save. The length and body are not compared.
        Assert.Equal(first[..72], second[..72]);
    }

    [Fact]
    public void After_a_restart_the_cards_and_agreement_return_but_the_login_does_not()
    {
        SaveSignedInMember();
        Assert.Equal("member-0042", UserData.tarvoID);

        // The new run has just the file to go by. The login is held in memory and comes back
        // empty, while the cards and index 2 come from the record.
        Start();

        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.Equal("ｶﾅﾃﾞ", UserData.GetCurrentRavikUserName());
        Assert.Equal(30003u, UserData.GetCurrentRavikID());
        Assert.Equal("AKEY-0003-KANADE", UserData.GetCurrentRavikPassword());
        Assert.True(UserData.RavikIDandPasswordRegisterd());
        Assert.Equal(string.Empty, UserData.tarvoID);
        Assert.Equal(string.Empty, UserData.tarvoIDPassword);
        UserData.SetCurrentRavikArrayNo(1);
        Assert.Equal("黒鉄の騎士", UserData.GetCurrentRavikUserName());
    }

    [Fact]
    public void Neither_the_login_nor_an_access_key_appears_in_the_file()
    {
        SaveSignedInMember();
        var file = FileBytes();

        foreach (var secret in new[] { "Pass-ワード-9931", "member-0042", "AKEY-0001-SORA", "AKEY-0003-KANADE", "ソラ・ミナト" })
        {
            foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode })
                Assert.Equal(-1, file.AsSpan().IndexOf(encoding.GetBytes(secret)));
        }
    }

    [Fact]
    public void A_file_whose_tag_and_version_differ_but_which_decrypts_is_accepted()
    {
        SaveSignedInMember();
        var file = FileBytes();
        // The tag at 0 and the version at 4 lie outside the encrypted parts. The load succeeds
        // with XXXX and 77 in them, so acceptance depends on decryption and the record, not on
        // these fields.
        Encoding.ASCII.GetBytes("XXXX").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 77);
        File.WriteAllBytes(FilePath, file);

        Start();

        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.Equal(30003u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void A_file_from_another_device_is_replaced_by_a_fresh_record()
    {
        SaveSignedInMember();
        var before = FileBytes();
        _deviceId = "ffff0000ffff0000";

        Start();

        AssertFreshRecord();
        Assert.NotEqual(before[8..72], FileBytes()[8..72]);
        Start();
        AssertFreshRecord();
    }

    [Fact]
    public void A_file_written_with_other_key_material_is_replaced_by_a_fresh_record()
    {
        SaveSignedInMember();
        _settings = new() { ["cipher-app-key0"] = "00112233445566778899aabbccddeeff" };

        Start();

        AssertFreshRecord();
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("header-only-part")]
    [InlineData("header-without-body")]
    [InlineData("body-cut-by-a-block")]
    [InlineData("body-cut-by-a-byte")]
    [InlineData("byte-appended")]
    [InlineData("salt-changed")]
    [InlineData("iv-changed")]
    [InlineData("length-changed")]
    [InlineData("last-block-changed")]
    [InlineData("random-bytes")]
    public void A_truncated_or_garbled_file_is_replaced_by_a_fresh_record_without_a_message(string damage)
    {
        SaveSignedInMember();
        var file = FileBytes();
        // The offsets pick header fields: 40 bytes end right after the salt, 76 right after the
        // length, byte 20 lies in the salt, 60 in the IV, and 72 is the length's low byte. Cutting
        // 16 bytes still leaves whole cipher blocks, so there the stored length no longer matches
        // the body.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "header-only-part" => file[..40],
            "header-without-body" => file[..76],
            "body-cut-by-a-block" => file[..^16],
            "body-cut-by-a-byte" => file[..^1],
            "byte-appended" => [.. file, 0],
            "salt-changed" => Flip(file, 20),
            "iv-changed" => Flip(file, 60),
            "length-changed" => Flip(file, 72),
            "last-block-changed" => Flip(file, file.Length - 1),
            _ => DataFilter.CreateRandomBytes(file.Length),
        };
        File.WriteAllBytes(FilePath, damaged);

        Start();

        AssertFreshRecord();
        var rewritten = FileBytes();
        Assert.NotEqual(damaged, rewritten);
        Start();
        AssertFreshRecord();
        // A replacement gets a new salt and IV, so unchanged first 72 bytes mean that the second
        // start read the file and did not replace it again.
        Assert.Equal(rewritten[..72], FileBytes()[..72]);
    }

    [Fact]
    public void Every_changed_byte_of_the_body_either_reads_or_gives_a_fresh_record_written_at_once()
    {
        SaveSignedInMember();
        var file = FileBytes();
        // A step of 7 over 16-byte blocks hits each block two or three times at shifting offsets,
        // without a start for each byte.
        for (int i = 76; i < file.Length; i += 7)
        {
            var damaged = Flip(file, i);
            File.WriteAllBytes(FilePath, damaged);
            Start();
            // CBC garbles the changed block: the record is refused, or read with that block's values changed.
            if (!FileBytes().AsSpan().SequenceEqual(damaged))
                AssertFreshRecord();
        }
    }

    [Fact]
    public void A_leftover_temporary_file_of_an_interrupted_save_does_not_replace_the_saved_file()
    {
        SaveSignedInMember();
        var good = FileBytes();
        // A crash after part of the next save reached the temporary file and before the rename.
        File.WriteAllBytes(FilePath + ".tmp", good[..50]);

        Start();

        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.Equal(30003u, UserData.GetCurrentRavikID());
        Assert.Equal(good, FileBytes());
        UserData.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Start();
        Assert.Equal("ｶﾅﾃﾞ", UserData.GetCurrentRavikUserName());
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_previous_file_and_the_record_in_memory()
    {
        Start();
        var good = FileBytes();
        // A folder where the temporary file should go makes the write fail before user.dat is
        // touched.
        Directory.CreateDirectory(FilePath + ".tmp");

        UserData.AgreeTermsAndConditions();

        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.Equal(good, FileBytes());
        Directory.Delete(FilePath + ".tmp");
        Start();
        Assert.False(UserData.AgreeTermsAndConditionsYet());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_not_overwritten_with_defaults()
    {
        SaveSignedInMember();
        var good = FileBytes();

        // FileShare.None makes the store's own attempt to open the file fail. The content is sound
        // and defaults would destroy it, so the store has to tell this case from damage.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            Start();
            AssertFreshRecord();
        }

        Assert.Equal(good, FileBytes());
        Start();
        Assert.Equal(30003u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void The_file_is_private_to_the_user()
    {
        if (OperatingSystem.IsWindows())
            return;
        Start();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_missing_data_folder_is_created_on_the_first_save()
    {
        // Composed by hand, as Start uses a folder that already exists. Neither a nor b does, so
        // the store has to create both.
        var nested = Path.Combine(_folder, "a", "b");
        var bridge = new RecordingBridge().Answer(Common, "getDeviceID", JavaValue.From(_deviceId));
        var host = new HeadlessHost(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = new StringWriter() });
        _hosts.Add(host);
        AppComposition.Compose(host.Runtime, new AppInfo("1.0.0") { DataFolder = nested });
        new GameObject(host.Runtime, NativeFunctionManager.ObjectName).AddComponent<NativeFunctionManager>();
        new GameObject(host.Runtime, "UserData").AddComponent<UserData>();

        Assert.True(File.Exists(Path.Combine(nested, "user.dat")));
    }

    [Fact]
    public void The_device_id_keys_the_file_by_its_ascii_bytes_with_other_characters_as_question_marks()
    {
        // Both IDs become the same seven ASCII bytes, ??-0001, because each of the two characters
        // outside ASCII turns into one question mark. The key is therefore the same and the file
        // opens.
        _deviceId = "端末-0001";
        SaveSignedInMember();
        _deviceId = "??-0001";

        Start();

        Assert.Equal(30003u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void Storing_cards_makes_the_first_current_and_an_empty_list_leaves_none()
    {
        Start();
        UserData.SetRavikCardInfo(ThreeCards);
        Assert.Equal(1001u, UserData.GetCurrentRavikID());
        Assert.Equal("ソラ・ミナト", UserData.GetCurrentRavikUserName());
        Assert.True(UserData.RavikIDandPasswordRegisterd());

        UserData.SetRavikCardInfo([]);
        AssertFreshRecord();

        UserData.SetRavikCardInfo(ThreeCards);
        UserData.ClearRavikCardInfo();
        AssertFreshRecord();
    }

    [Fact]
    public void Stored_cards_are_a_copy_of_the_callers_list()
    {
        Start();
        var list = ThreeCards.ToList();
        UserData.SetRavikCardInfo(list);
        list[0] = new RavikCardInfo("別人", 9, "other");
        Assert.Equal("ソラ・ミナト", UserData.GetCurrentRavikUserName());
    }

    /// <summary>
    /// 4294967295 is uint.MaxValue, the ID that stands for no card, so it does not count even with
    /// an access key. 0 is an ordinary ID.
    /// </summary>
    [Theory]
    [InlineData(77u, "", false)]
    [InlineData(4294967295u, "AKEY", false)]
    [InlineData(0u, "AKEY", true)]
    public void A_card_counts_as_registered_only_with_a_known_id_and_an_access_key(uint id, string accessKey, bool registered)
    {
        Start();
        UserData.SetRavikCardInfo([new RavikCardInfo("カード", id, accessKey)]);
        Assert.Equal(id, UserData.GetCurrentRavikID());
        Assert.Equal(registered, UserData.RavikIDandPasswordRegisterd());
    }

    /// <summary>
    /// Three cards allow 0 to 2, plus -1 for none; 3 and -2 are the nearest values outside. The
    /// refused call leaves the first card current.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void An_index_that_is_no_card_is_refused(long index)
    {
        Start();
        UserData.SetRavikCardInfo(ThreeCards);
        Assert.Throws<ArgumentOutOfRangeException>(() => UserData.SetCurrentRavikArrayNo(index));
        Assert.Equal(1001u, UserData.GetCurrentRavikID());
        UserData.SetCurrentRavikArrayNo(-1);
        Assert.Equal(uint.MaxValue, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void Data_reset_forgets_the_login_and_writes_a_fresh_record_with_a_new_salt()
    {
        SaveSignedInMember();
        var before = FileBytes();

        UserData.DataReset();

        Assert.Equal(string.Empty, UserData.tarvoID);
        Assert.Equal(string.Empty, UserData.tarvoIDPassword);
        AssertFreshRecord();
        // A plain Save keeps the salt but a reset draws a new one, so its encrypted bytes, 8 to
        // 39, change.
        Assert.NotEqual(before[8..40], FileBytes()[8..40]);
        Start();
        AssertFreshRecord();
    }

    /// <summary>
    /// Setting the index to 0 changes memory alone, so the first Load brings back index 2 from the
    /// file. With three stray bytes in the file, Load keeps index 0 and ID 1001, whereas a start
    /// would fall back to defaults.
    /// </summary>
    [Fact]
    public void Load_reads_the_file_again_and_keeps_the_record_when_the_file_is_damaged()
    {
        SaveSignedInMember();
        UserData.SetCurrentRavikArrayNo(0);
        UserData.Load();
        Assert.Equal(30003u, UserData.GetCurrentRavikID());

        UserData.SetCurrentRavikArrayNo(0);
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        UserData.Load();
        Assert.Equal(1001u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void Without_a_store_the_queries_answer_as_for_an_empty_record()
    {
        // This run has no UserData object, so the static members have to answer with a null
        // instance, and Save writes nothing.
        using var run = new TestRun(dataFolder: _folder);
        Assert.Null(UserData.instance);
        AssertFreshRecord();
        Assert.Equal(string.Empty, UserData.tarvoID);
        UserData.Save();
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("string-root")]
    [InlineData("array-root")]
    [InlineData("string-root-without-end")]
    public void A_decryptable_file_whose_body_is_no_save_record_gives_a_fresh_record_that_saves(string body)
    {
        SaveSignedInMember();
        // Seal uses this device's keys, so decryption succeeds and the refusal comes from the
        // record inside.
        File.WriteAllBytes(FilePath, Seal(WrongBody(body)));

        Start();

        AssertFreshRecord();
        // Such a start must leave the store able to save, unlike a start with a file that could
        // not be opened.
        UserData.AgreeTermsAndConditions();
        Start();
        Assert.True(UserData.AgreeTermsAndConditionsYet());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_at_start_is_not_saved_over_in_that_run_and_the_user_is_told_once()
    {
        SaveSignedInMember();
        var good = FileBytes();
        UserData store;
        using (new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            store = Start();
            UserData.AgreeTermsAndConditions();
        }

        // The lock is released here, yet Save and DataReset still leave the file alone. The block
        // lasts for the whole run, since memory started from defaults and a save would put them
        // over the member's data.
        UserData.SetRavikCardInfo([new RavikCardInfo("別人", 9, "other-key")]);
        UserData.Save();
        UserData.DataReset();

        Assert.Equal(good, FileBytes());
        Assert.Equal([Setting.Text.SaveDataUnreadableText], store.PendingNotices);
        Start();
        Assert.Equal(30003u, UserData.GetCurrentRavikID());
        Assert.Empty(UserData.instance!.PendingNotices);
    }

    [Theory]
    [InlineData("garbled")]
    [InlineData("other-device")]
    [InlineData("body-no-record")]
    public void A_damaged_file_is_kept_as_user_dat_damaged_before_the_defaults_replace_it(string damage)
    {
        SaveSignedInMember();
        // Byte 30 lies in the encrypted salt. The other-device case keeps the bytes whole and
        // changes the ID instead, once the file is in place.
        byte[] damaged = damage switch
        {
            "garbled" => Flip(FileBytes(), 30),
            "body-no-record" => Seal(WrongBody("string-root")),
            _ => FileBytes(),
        };
        File.WriteAllBytes(FilePath, damaged);
        if (damage == "other-device")
            _deviceId = "ffff0000ffff0000";

        Start();

        AssertFreshRecord();
        Assert.Equal(damaged, File.ReadAllBytes(DamagedPath));
        Assert.NotEqual(damaged, FileBytes());
        Assert.Empty(UserData.instance!.PendingNotices);
    }

    [Fact]
    public void Only_the_last_damaged_file_is_kept_and_a_sound_or_missing_file_keeps_none()
    {
        Start();
        Assert.False(File.Exists(DamagedPath));
        SaveSignedInMember();
        Assert.False(File.Exists(DamagedPath));

        // Two damaged files in turn: the second replaces the copy of the first, and the sound
        // start after them leaves that copy as it is.
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        Start();
        File.WriteAllBytes(FilePath, [4, 5, 6, 7]);
        Start();

        Assert.Equal([4, 5, 6, 7], File.ReadAllBytes(DamagedPath));
        Start();
        Assert.Equal([4, 5, 6, 7], File.ReadAllBytes(DamagedPath));
    }

    [Fact]
    public void Failed_saves_are_logged_one_line_each_without_secrets_and_the_user_is_told_once()
    {
        var store = Start();
        var log = new StringWriter();
        store.ErrorLog = log;
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);

        UserData.SetTarvoIDAndPassword("member-0042", "Pass-ワード-9931");
        UserData.SetRavikCardInfo(ThreeCards);
        UserData.AgreeTermsAndConditions();
        UserData.Save();

        // Four calls give two lines, from AgreeTermsAndConditions and Save, as the other two
        // change memory alone. A message spread over several lines would raise the count and fail
        // here too.
        var lines = log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            Assert.Contains(FilePath, line, StringComparison.Ordinal);
            Assert.Contains("Exception", line, StringComparison.Ordinal);
            foreach (var secret in new[] { "Pass-ワード-9931", "member-0042", "AKEY-0001-SORA", "ソラ・ミナト" })
                Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
        }
        Assert.Equal([Setting.Text.SaveDataWriteErrorText], store.PendingNotices);
        Assert.True(UserData.AgreeTermsAndConditionsYet());
    }

    [Fact]
    public void A_data_file_path_taken_by_a_folder_at_start_is_noticed_and_the_record_lives_in_memory()
    {
        Directory.CreateDirectory(FilePath);

        var store = Start();
        UserData.AgreeTermsAndConditions();

        Assert.True(UserData.AgreeTermsAndConditionsYet());
        Assert.True(Directory.Exists(FilePath));
        // A folder in the file's place gives the notice for failed writing, not the one for an
        // unreadable file, and the failed save at start and the one on agreeing share it.
        Assert.Equal([Setting.Text.SaveDataWriteErrorText], store.PendingNotices);
    }

    private string DamagedPath => FilePath + ".damaged";

    // A file as this device writes it, around any plain body: the header's salt and IV under the device seed, the body under both seeds.
    private byte[] Seal(byte[] body)
    {
        var device = Encoding.ASCII.GetBytes(_deviceId);
        var filter = new DataFilter(new DataFilterKeys());
        filter.SetSeed(0, device, null, 16, 512);
        var salt = DataFilter.CreateRandomBytes(16);
        var iv = DataFilter.CreateRandomBytes(16);
        var header = new byte[76];
        Encoding.ASCII.GetBytes("QMZ1").CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 1);
        // Both values are encrypted before the filter is seeded with them, so that the device ID
        // alone opens the header. Each grows from 16 to 32 bytes, filling 8 to 39 and 40 to 71.
        filter.EnCrypt(2, salt).CopyTo(header, 8);
        filter.EnCrypt(2, iv).CopyTo(header, 40);
        filter.SetSeed(1, device, salt, 16, 512);
        filter.SetSeedRaw(2, iv);
        var sealedBody = filter.EnCrypt(3, body);
        // The stored length counts the encrypted body, not the plain one.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(72), sealedBody.Length);
        return [.. header, .. sealedBody];
    }

    // Well-formed MS-NRBF whose root is some other kind of record than a class.
    private static byte[] WrongBody(string kind)
    {
        using var writer = new NrbfRecordWriter();
        writer.WriteSerializationHeader(1);
        // Both string kinds take the else branch and differ just in the end record.
        if (kind == "array-root")
        {
            writer.WriteBinaryLibrary(2, SaveDataNrbf.LibraryName);
            writer.WriteClassArray(1, 0, SaveDataNrbf.RavikCardInfoTypeName, 2);
        }
        else
        {
            writer.WriteString(1, "not a record");
        }
        if (kind != "string-root-without-end")
            writer.WriteMessageEnd();
        return writer.ToArray();
    }

    private static byte[] Flip(byte[] file, int index)
    {
        var copy = file.ToArray();
        // XOR with a non-zero value changes the byte whatever it was, and working on a copy leaves
        // the caller's array whole.
        copy[index] ^= 0x5a;
        return copy;
    }
}
