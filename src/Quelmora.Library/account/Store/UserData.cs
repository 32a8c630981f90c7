using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.Serialization;
using System.Security.Cryptography;
using System.Text;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Device;
using Quelmora.Library.Frame;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Account.Store;

/// <summary>
/// What the application remembers about its user: the terms-of-use agreement, the member account's cards and
/// the current card, kept in one encrypted file, "user.dat", in the run's data folder and bound to the device
/// ID. The member ID and password of a login live in memory only, for the run. The newest store created is the
/// instance; the static operations work on it, and answer as for an empty record while there is none.
/// </summary>
public sealed partial class UserData : ManagerBase
{
    public const int NumRavikCardsFor1TarvoID = 3;
    public const string App4Char = "QMZ1";
    public const string SaveFileName = "user.dat";
    public const int KeySizeByte = 16;
    public const int SaltIVSize = 16;
    public const int EncodedSaltIVSize = 32;

    /// <summary>What <see cref="GetCurrentRavikID"/> answers when there is no current card.</summary>
    public const uint NoRavikID = uint.MaxValue;

    private const int SaveFileVersion = 1;
    private const int DeriveIterations = 512;
    private const int SaltOffset = 8;
    private const int IVOffset = SaltOffset + EncodedSaltIVSize;
    private const int LengthOffset = IVOffset + EncodedSaltIVSize;

    /// <summary>Bytes before the encrypted record: tag, version, encrypted salt and IV, record length.</summary>
    public const int HeaderSize = LengthOffset + 4;

    /// <summary>Suffix of the copy of the last damaged file, kept beside the fresh one so its cards can be recovered.</summary>
    public const string DamagedSuffix = ".damaged";

    // A record is a few hundred bytes, a few megabytes with the longest card list a login reply can deliver;
    // anything near this size is not one of ours.
    private const int MaxFileSize = 32 << 20;

    // The store and its data folder belong to the current run (see AppRun); held there, named as fields here.
    private static UserData? _instance
    {
        get => AppRun.Current.UserData;
        set => AppRun.Current.UserData = value;
    }

    private static string _dataFolder => AppRun.Current.DataFolder;

    private readonly DataFilter _dataFilter = new();
    private Header? _saveHeader;
    private SaveData _saveData = new();
    private string _saveFilePath = string.Empty;
    private string _tarvoID = string.Empty;
    private string _tarvoIDPassword = string.Empty;

    // The file could not be read at start: its content is unknown, so this run never writes over it.
    private bool _keepUnreadFile;

    private enum LoadOutcome
    {
        Loaded,

        Missing,

        /// <summary>The file is short, garbled, from another device or other key material.</summary>
        Damaged,

        /// <summary>The file could not be opened or read (locked, no permission): its content is unknown, so it is not overwritten.</summary>
        Unavailable,
    }

    /// <summary>The store of the run; null before boot creates it.</summary>
    public static UserData? instance => _instance;

    /// <summary>The member ID entered at the run's successful login; empty until then.</summary>
    public static string tarvoID => _instance?._tarvoID ?? string.Empty;

    /// <summary>The member password entered at the run's successful login; empty until then. Never written anywhere.</summary>
    public static string tarvoIDPassword => _instance?._tarvoIDPassword ?? string.Empty;

    /// <summary>Full path of the user data file.</summary>
    internal string SaveFilePath => _saveFilePath;

    /// <summary>Sets the run's member ID and password in memory; nothing is written.</summary>
    public static void SetTarvoIDAndPassword(string tarvoid, string tarvoid_password)
    {
        ArgumentNullException.ThrowIfNull(tarvoid);
        ArgumentNullException.ThrowIfNull(tarvoid_password);
        if (_instance == null)
            return;
        _instance._tarvoID = tarvoid;
        _instance._tarvoIDPassword = tarvoid_password;
    }

    /// <summary>Records that the terms of use were accepted, and saves.</summary>
    public static void AgreeTermsAndConditions()
    {
        if (_instance == null)
            return;
        _instance._saveData.agreeTermsAndConditions = true;
        _instance.SaveSaveData();
    }

    /// <summary>True once the terms of use were accepted.</summary>
    public static bool AgreeTermsAndConditionsYet() => _instance?._saveData.agreeTermsAndConditions ?? false;

    /// <summary>Forgets the cards and the current card; nothing is written.</summary>
    public static void ClearRavikCardInfo()
    {
        if (_instance == null)
            return;
        _instance._saveData.currentRavikArrayNo = -1;
        _instance._saveData.ravikCardInfos = null;
    }

    /// <summary>Stores a copy of <paramref name="list"/>; its first card becomes current (none when it is empty). Nothing is written.</summary>
    public static void SetRavikCardInfo(IReadOnlyList<RavikCardInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var cards = list.ToArray();
        if (Array.IndexOf(cards, null) >= 0)
            throw new ArgumentException("The card list holds a null card.", nameof(list));
        if (_instance == null)
            return;
        _instance._saveData.ravikCardInfos = cards;
        _instance._saveData.currentRavikArrayNo = cards.Length > 0 ? 0 : -1;
    }

    /// <summary>Makes card <paramref name="array_no"/> current (-1: none); nothing is written.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="array_no"/> is neither -1 nor an index of the cards.</exception>
    public static void SetCurrentRavikArrayNo(long array_no)
    {
        if (_instance == null)
            return;
        var data = _instance._saveData;
        if (array_no != -1 && (array_no < 0 || array_no >= data.numRavikCards))
            throw new ArgumentOutOfRangeException(nameof(array_no), array_no, $"Not -1 nor a card index (there are {data.numRavikCards} cards).");
        data.currentRavikArrayNo = array_no;
    }

    /// <summary>The current card's ID; <see cref="NoRavikID"/> (4294967295) when there is no current card.</summary>
    public static uint GetCurrentRavikID() => CurrentCard()?.id ?? NoRavikID;

    /// <summary>The current card's access key; empty when there is no current card.</summary>
    public static string GetCurrentRavikPassword() => CurrentCard()?.password ?? string.Empty;

    /// <summary>The current card's player name; empty when there is no current card.</summary>
    public static string GetCurrentRavikUserName() => CurrentCard()?.name ?? string.Empty;

    /// <summary>The current card's player name, or a plain notice that no card is chosen yet.</summary>
    public static string CurrentRavikNameOrNotice() =>
        CurrentCard() is { } card ? card.name : Setting.Text.NoRavikChosen;

    /// <summary>True when there is a current card with an ID other than 4294967295 and a non-empty access key.</summary>
    public static bool RavikIDandPasswordRegisterd() =>
        GetCurrentRavikID() != NoRavikID && GetCurrentRavikPassword().Length > 0;

    /// <summary>Writes the whole file.</summary>
    public static void Save() => _instance?.SaveSaveData();

    /// <summary>Reads the file again; the record in memory stays as it is when that fails.</summary>
    public static void Load() => _instance?.LoadSaveData();

    /// <summary>Forgets the login, starts a fresh record and writes it.</summary>
    public static void DataReset()
    {
        if (_instance == null)
            return;
        _instance._tarvoID = string.Empty;
        _instance._tarvoIDPassword = string.Empty;
        _instance.InitializeSaveData();
        _instance.SaveSaveData();
    }

    /// <summary>A fresh header (new random salt and IV) and a record with the initial values; nothing is written.</summary>
    internal void InitializeSaveData()
    {
        _saveHeader = new Header(Encoding.ASCII.GetBytes(App4Char), SaveFileVersion,
            DataFilter.CreateRandomBytes(SaltIVSize), DataFilter.CreateRandomBytes(SaltIVSize));
        _saveData = new SaveData { deviceID = NativePlugin.instance.GetDeviceID() };
    }

    /// <summary>
    /// Writes the whole file. It replaces the previous file in one step, so a failed or interrupted save leaves
    /// that file as it was and the record in memory as it is; the failure is logged and the user told once.
    /// Nothing is written while a file that could not be read at start is kept.
    /// </summary>
    internal void SaveSaveData()
    {
        var header = _saveHeader ?? throw new InvalidOperationException("The store has no record yet.");
        if (_keepUnreadFile)
            return;
        var plain = SaveDataNrbf.Serialize(_saveData);
        byte[] file;
        try
        {
            file = BuildFile(_dataFilter, header, plain, DeviceIdBytes(NativePlugin.instance.GetDeviceID()));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
        try
        {
            AtomicFile.Replace(_saveFilePath, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole; the record lives in memory for the rest of the run.
            ReportSaveFailure(e);
        }
    }

    /// <summary>Reads the whole file; on success the header and record in memory are replaced (and saving may write again).</summary>
    internal bool LoadSaveData()
    {
        if (ReadSaveFile() != LoadOutcome.Loaded)
            return false;
        _keepUnreadFile = false;
        return true;
    }

    protected override void OnCreated()
    {
        _instance = this;
        _tarvoID = string.Empty;
        _tarvoIDPassword = string.Empty;
        _saveFilePath = Path.Combine(_dataFolder, SaveFileName);
        // The device plug-in was started by the message receiver, which the boot scene creates first.
        _dataFilter.SetSeed(0, DeviceIdBytes(NativePlugin.instance.GetDeviceID()), null, KeySizeByte, DeriveIterations);

        var outcome = File.Exists(_saveFilePath) ? ReadSaveFile() : LoadOutcome.Missing;
        if (outcome == LoadOutcome.Loaded)
            return;
        // A new user, or a file that cannot be ours: start with the defaults and write them at once; a damaged
        // file is first moved aside, and one that cannot be read or moved is left alone for the whole run.
        InitializeSaveData();
        if (outcome == LoadOutcome.Damaged && !MoveDamagedFileAside())
            outcome = LoadOutcome.Unavailable;
        if (outcome == LoadOutcome.Unavailable)
        {
            _keepUnreadFile = true;
            AddNotice(Setting.Text.SaveDataUnreadableText);
            return;
        }
        SaveSaveData();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    private static RavikCardInfo? CurrentCard()
    {
        var data = _instance?._saveData;
        if (data?.ravikCardInfos is not { } cards || data.currentRavikArrayNo < 0 || data.currentRavikArrayNo >= cards.Length)
            return null;
        return cards[data.currentRavikArrayNo];
    }

    // The seeds are keyed by the ASCII bytes of the device ID; other characters become "?".
    private static byte[] DeviceIdBytes(string deviceId) => Encoding.ASCII.GetBytes(deviceId);

    /// <summary>
    /// The whole file around the plain record <paramref name="plain"/>. <paramref name="filter"/> holds the device
    /// seed; its file seed and IV are set from <paramref name="header"/>.
    /// </summary>
    internal static byte[] BuildFile(DataFilter filter, Header header, ReadOnlySpan<byte> plain, byte[] deviceId)
    {
        var salt = filter.EnCrypt(2, header.salt);
        var iv = filter.EnCrypt(2, header.iv);
        filter.SetSeed(1, deviceId, header.salt, KeySizeByte, DeriveIterations);
        filter.SetSeedRaw(2, header.iv);
        var body = filter.EnCrypt(3, plain);

        var file = new byte[HeaderSize + body.Length];
        header.appName.AsSpan(0, 4).CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), header.saveFileVersion);
        salt.CopyTo(file, SaltOffset);
        iv.CopyTo(file, IVOffset);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(LengthOffset), body.Length);
        body.CopyTo(file, HeaderSize);
        return file;
    }

    private LoadOutcome ReadSaveFile()
    {
        var deviceId = DeviceIdBytes(NativePlugin.instance.GetDeviceID());
        _dataFilter.SetSeedRaw(1, (byte[]?)null);
        _dataFilter.SetSeedRaw(2, (byte[]?)null);
        byte[]? file;
        try
        {
            file = ReadWhole(_saveFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LoadOutcome.Unavailable;
        }
        if (file == null)
            return LoadOutcome.Damaged;
        if (!TryParseFile(_dataFilter, file, deviceId, out var header, out var record))
            return LoadOutcome.Damaged;
        (_saveHeader, _saveData) = (header, record);
        return LoadOutcome.Loaded;
    }

    /// <summary>
    /// Reads a whole file: false when it is short, garbled, from another device or other key material, or holds
    /// no record. <paramref name="filter"/> holds the device seed; its file seed and IV are replaced.
    /// </summary>
    internal static bool TryParseFile(DataFilter filter, byte[] file, byte[] deviceId,
        [NotNullWhen(true)] out Header? header, [NotNullWhen(true)] out SaveData? record)
    {
        try
        {
            (header, record) = ParseFile(filter, file, deviceId);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or SerializationException or InvalidDataException)
        {
            (header, record) = (null, null);
            return false;
        }
    }

    private static (Header Header, SaveData Record) ParseFile(DataFilter filter, byte[] file, byte[] deviceId)
    {
        if (file.Length < HeaderSize)
            throw new InvalidDataException($"The file has {file.Length} bytes, fewer than its header.");
        // Neither the tag nor the version decides: only decryption and reading do.
        var appName = file.AsSpan(0, 4).ToArray();
        int version = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4));
        var salt = filter.DeCrypt(2, file.AsSpan(SaltOffset, EncodedSaltIVSize));
        var iv = filter.DeCrypt(2, file.AsSpan(IVOffset, EncodedSaltIVSize));
        if (salt.Length != SaltIVSize || iv.Length != SaltIVSize)
            throw new CryptographicException("The header's salt or IV decrypts to the wrong size.");
        filter.SetSeed(1, deviceId, salt, KeySizeByte, DeriveIterations);
        filter.SetSeedRaw(2, iv);
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(LengthOffset));
        if (length != file.Length - HeaderSize)
            throw new InvalidDataException($"The record length {length} does not match the {file.Length - HeaderSize} bytes after the header.");
        var plain = filter.DeCrypt(3, file.AsSpan(HeaderSize));
        try
        {
            return (new Header(appName, version, salt, iv), SaveDataNrbf.Deserialize(plain));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    // The whole file, opened exclusively; null when it is far too large to be a record.
    private static byte[]? ReadWhole(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
        long length = stream.Length;
        if (length > MaxFileSize)
            return null;
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
