/*
 * Checks two places that keep secrets: a file in the data folder, and the desktop's secret tool
 * found through a search path. Values are mostly read back through a newly opened vault, so the
 * answer has to come from what was stored and not from the memory of the object that wrote it.
 */
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.Tests.Progress;

public sealed class SecretVaultTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WithoutADesktopSecretServiceAFileOfTheInstallationKeepsTheSecretsUnderItsOwnKey()
    {
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        // The search path names a folder that is never created, so a secret tool installed on the
        // test machine cannot be found.
        Assert.Null(DesktopSecretVault.TryOpen(data, path: Path.Combine(folder.Path, "empty")));
        var vault = new FileSecretVault(data);
        Assert.True(vault.Set("server_device_secret", "s3cret-value"));
        Assert.Equal("s3cret-value", new FileSecretVault(data).Get("server_device_secret"));

        // Another installation has another key: a copied secrets file opens nowhere else.
        var elsewhere = Path.Combine(folder.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // Writing first gives this folder a secrets file of its own, which the copy below then
        // replaces.
        new FileSecretVault(elsewhere).Set("other", "x");
        File.Copy(vault.FilePath, Path.Combine(elsewhere, FileSecretVault.FileName), overwrite: true);
        Assert.Null(new FileSecretVault(elsewhere).Get("server_device_secret"));
    }

    [Fact]
    public void ADesktopSecretServiceIsUsedWhenItKeepsAndGivesBackAValue()
    {
        if (OperatingSystem.IsWindows()) return;
        // A stand-in for the desktop's tool: attributes name a file, the value comes on standard input.
        var bin = Path.Combine(folder.Path, "bin");
        var kept = Path.Combine(folder.Path, "kept");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(kept);
        var tool = Path.Combine(bin, DesktopSecretVault.ToolName);
        // The store command drops one argument more than the others, so that the same attributes
        // give the same file name: "a b" becomes "a_b_". Carriage returns are removed because the
        // shell would read them as part of the commands.
        File.WriteAllText(tool, $$"""
            #!/bin/sh
            cmd="$1"; shift
            [ "$cmd" = store ] && shift
            key=$(printf '%s_' "$@" | tr -c 'a-zA-Z0-9_' '_')
            case "$cmd" in
              store) cat > "{{kept}}/$key" ;;
              lookup) [ -f "{{kept}}/$key" ] && cat "{{kept}}/$key" || exit 1 ;;
              clear) rm -f "{{kept}}/$key" ;;
            esac
            """.Replace("\r", "", StringComparison.Ordinal));
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var vault = DesktopSecretVault.TryOpen(folder.Path, path: bin);
        Assert.NotNull(vault);
        Assert.True(vault.Set("server_device_secret", "from-the-desktop"));
        Assert.Equal("from-the-desktop", DesktopSecretVault.TryOpen(folder.Path, path: bin)!.Get("server_device_secret"));
        // Nothing of it lands in the data folder.
        Assert.False(File.Exists(Path.Combine(folder.Path, FileSecretVault.FileName)));
        vault.Delete("server_device_secret");
        // The deleted file makes the tool's lookup exit with 1, which Get turns into null.
        Assert.Null(DesktopSecretVault.TryOpen(folder.Path, path: bin)!.Get("server_device_secret"));
    }
}
