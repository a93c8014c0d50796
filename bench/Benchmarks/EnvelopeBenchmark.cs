/*
 * Measures encryption and decryption separately over one request string built in set-up, so
 * neither benchmark includes building the text.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using OrvUtil;

namespace Benchmarks;

/// <summary>Enciphering and opening a 4 KiB backup request, the largest envelope the game sends.</summary>
[MemoryDiagnoser]
public class EnvelopeBenchmark
{
    private const string Key = "bench-key-0123456789";
    private string _backup = "";
    private string _sealed = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{\"id\":\"local-0123456789abcdef\",\"service\":\"save\",\"column\":\"backup\",\"json\":\"{");
        // Stops at 4056 characters or just past; with the 12-character tail the ASCII request ends
        // slightly under 4096 bytes.
        for (var i = 0; text.Length < 4096 - 40; i++)
        {
            text.Append("\\\"key").Append(i).Append("\\\":").Append(i * 37).Append(',');
        }

        _backup = text.Append("\\\"end\\\":0}\"}").ToString();
        // Sealed with the same key and size argument that Open passes, so Open has matching input.
        _sealed = MyCrypt.AESEncrypt256(_backup, Key, 32);
        Console.WriteLine($"envelope: {Encoding.UTF8.GetByteCount(_backup)} bytes of request -> {_sealed.Length} characters of Base64");
    }

    [Benchmark]
    public string Encipher() => MyCrypt.AESEncrypt256(_backup, Key, 32);

    [Benchmark]
    public string Open() => MyCrypt.AESDecrypt256(_sealed, Key, 32);
}
