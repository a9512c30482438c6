using Engine;
using Engine.Hosting;

// Opens the preference file given as the argument the way the game does, says what it found, then saves the
// player's record again and again, printing each value once its save has returned, until it is killed. The
// record's size changes with every save, so a torn write could not pass for a whole one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveCrashChild PREFERENCE_FILE");
    return 64;
}
int errors = 0;
using var subscription = Log.Subscribe(e =>
{
    if (e.Level >= LogLevel.Error) Interlocked.Increment(ref errors);
});
using var host = new HeadlessHost(preferences: new FilePreferenceStore(args[0]));
var data = LocalData<GameData>.Instance;
Console.Out.WriteLine($"start {data.playerCoin} {Volatile.Read(ref errors)} {data.playerName.Length}");
for (int n = data.playerCoin + 1; ; n++)
{
    data.playerCoin = n;
    data.playerName = new string('蛇', n % 97);
    data.unlockSkins.Clear();
    for (int i = 0; i < n % 13; i++) data.unlockSkins.Add("SKIN_" + i);
    LocalDataController.SaveAllData();
    if (Volatile.Read(ref errors) > 0) return 1;
    Console.Out.WriteLine($"saved {n}");
}
