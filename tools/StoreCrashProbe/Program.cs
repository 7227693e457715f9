using System.Security.Cryptography;
using System.Text;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;

// Saves a large value to the store over and over, so a test can kill this process at any moment
// and check that the store file still reads back one whole value.
//
//   StoreCrashProbe <data folder> [saves]
//
// The value is {"counter":N,"payload":"...","sha256":"<hex of counter:payload>"}; after each save
// the probe prints "saved N" on its own line. N carries on from the stored counter, so across
// runs it only grows and a save once reported can be checked for.

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe <data folder> [saves]");
    return 2;
}

int saves = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var store = new StoredSettings(new DataFolder(args[0]), new Log(null, Console.Error));
var random = new Random();
var payload = new StringBuilder();

int first = int.TryParse(store.GetString("Counter", "0"), out int stored) ? stored + 1 : 1;
for (int i = 0, counter = first; i < saves; i++, counter++)
{
    payload.Clear();
    int length = random.Next(50_000, 200_000);
    while (payload.Length < length) payload.Append((char)('a' + random.Next(26)));
    string body = payload.ToString();
    string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{counter}:{body}")));
    store.SetString("Probe", $"{{\"counter\":{counter},\"payload\":\"{body}\",\"sha256\":\"{hash}\"}}");
    store.SetString("Counter", counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    store.Save();
    Console.Out.WriteLine($"saved {counter}");
    Console.Out.Flush();
}
return 0;
