/*
 * Checks the device id: 32 lowercase hex digits that depend on a secret file in the data folder
 * and on the machine's identity. Some tests ask through the bridge with a whole DeviceFixture,
 * others build DeviceIdentity directly with a folder and a function that supplies the machine id.
 * Runs that share a folder and a machine must agree, and changing either one must change the id.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class DeviceIdentityTests
{
    [Fact]
    public void The_device_id_stays_the_same_across_runs_and_reveals_no_machine_identifier()
    {
        // Both runs use this folder, so the second finds the secret the first one wrote. The first
        // fixture is disposed before the second starts, as with two launches of the program.
        using var temp = new TempFolder();
        string first, second;
        using (var run = new DeviceFixture(temp: temp))
            first = run.Common("getDeviceID", JavaValueKind.String).AsString()!;
        using (var run = new DeviceFixture(temp: temp))
            second = run.Common("getDeviceID", JavaValueKind.String).AsString()!;

        Assert.Equal(first, second);
        Assert.Matches("^[0-9a-f]{32}$", first);
        string? machineId = DeviceIdentity.ReadMachineId();
        // Some systems give no machine id, and then there is nothing to compare.
        if (machineId != null)
        {
            Assert.NotEqual(machineId, first);
            Assert.DoesNotContain(machineId, first, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Another_users_data_folder_gives_another_device_id()
    {
        using var a = new DeviceFixture();
        using var b = new DeviceFixture();
        Assert.NotEqual(a.Common("getDeviceID", JavaValueKind.String).AsString(), b.Common("getDeviceID", JavaValueKind.String).AsString());
    }

    [Fact]
    public void The_secret_is_kept_in_the_data_folder_readable_by_the_user_only()
    {
        using var f = new DeviceFixture();
        // The id itself is not needed: asking for it is what creates the secret file.
        _ = f.Common("getDeviceID", JavaValueKind.String);
        string secret = Path.Combine(f.DataFolder, DeviceIdentity.SecretFileName);
        Assert.Equal(32, new FileInfo(secret).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        // The pattern also matches names that merely begin with the secret's, so a leftover
        // temporary copy would fail this.
        Assert.Single(Directory.GetFiles(f.DataFolder, DeviceIdentity.SecretFileName + "*"));
    }

    [Fact]
    public void A_damaged_secret_is_replaced_and_the_new_id_then_stays()
    {
        using var temp = new TempFolder();
        // Three bytes instead of 32 make the secret unusable. It must be replaced on disk, or the
        // id would change with each start.
        File.WriteAllBytes(Path.Combine(temp.Path, DeviceIdentity.SecretFileName), [1, 2, 3]);
        string id = new DeviceIdentity(temp.Path, () => "machine").Id;
        Assert.Equal(32, new FileInfo(Path.Combine(temp.Path, DeviceIdentity.SecretFileName)).Length);
        Assert.Equal(id, new DeviceIdentity(temp.Path, () => "machine").Id);
    }

    [Fact]
    public void Without_a_usable_data_folder_the_id_rests_on_the_machine_identity()
    {
        using var temp = new TempFolder();
        string locked = UnwritableFolder.Create(temp);
        string fromMachine = new DeviceIdentity(null, () => "machine-a").Id;

        Assert.Equal(fromMachine, new DeviceIdentity(null, () => "machine-a").Id);
        // An unwritable folder must give the same id as no folder at all, as no secret can be kept
        // in either case.
        Assert.Equal(fromMachine, new DeviceIdentity(locked, () => "machine-a").Id);
        Assert.NotEqual(fromMachine, new DeviceIdentity(null, () => "machine-b").Id);
        // With neither a folder nor a machine id, the result must still have the right form.
        Assert.Matches("^[0-9a-f]{32}$", new DeviceIdentity(null, () => null).Id);
    }

    [Fact]
    public void The_same_secret_on_another_machine_gives_another_id()
    {
        using var temp = new TempFolder();
        string onA = new DeviceIdentity(temp.Path, () => "machine-a").Id;
        string onB = new DeviceIdentity(temp.Path, () => "machine-b").Id;
        Assert.NotEqual(onA, onB);
    }
}
