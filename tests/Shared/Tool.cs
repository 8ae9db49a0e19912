/*
 * Starts command-line programs for tests and returns their exit code, output and errors without
 * judging them, so the caller must check ExitCode. Run takes text input, ProtocDecode feeds raw
 * bytes, and OpensslVerify goes through Run after writing the key to a file.
 */
using System.Diagnostics;

namespace Marlo.Tests.Support;

/// <summary>Runs an outside program and collects what it printed.</summary>
public static class Tool
{
    public sealed record Output(int ExitCode, string StdOut, string StdErr);

    public static Output Run(string file, IEnumerable<string> args, string? stdin = null)
    {
        // A null stdin is left unredirected; an empty string is redirected and gives the program
        // an immediate end of input.
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin != null };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        if (stdin != null)
        {
            process.StandardInput.Write(stdin);
            process.StandardInput.Close();
        }
        // Both pipes are drained while the program runs: reading them only after the exit could
        // leave it blocked on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return new Output(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>protoc --decode of a binary file against a proto in the test output.</summary>
    public static Output ProtocDecode(string proto, string message, byte[] bytes)
    {
        var info = new ProcessStartInfo("protoc") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { "--proto_path=" + Path.GetDirectoryName(proto), "--decode=" + message, Path.GetFileName(proto) })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Written to the base stream, as the text writer would encode characters and spoil the
        // bytes; closing then tells protoc the message has ended.
        process.StandardInput.BaseStream.Write(bytes);
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return new Output(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>openssl's verdict on a detached signature, with the public key given as Base64 SubjectPublicKeyInfo.</summary>
    public static Output OpensslVerify(string publicKeyBase64, string dataPath, string signaturePath, string workFolder)
    {
        // The name is unique, so repeated calls can share workFolder; the file stays there for the
        // folder's owner to remove.
        var pem = Path.Combine(workFolder, "public-" + Guid.NewGuid().ToString("N") + ".pem");
        File.WriteAllText(pem, "-----BEGIN PUBLIC KEY-----\n" + string.Join('\n', publicKeyBase64.Chunk(64).Select(c => new string(c))) + "\n-----END PUBLIC KEY-----\n");
        return Run("openssl", ["dgst", "-sha256", "-verify", pem, "-signature", signaturePath, dataPath]);
    }
}
