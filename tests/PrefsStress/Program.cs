using Vortigo.Engine.Platform;

// Rewrites the preferences store in a loop until it is killed. Every flush holds one consistent
// generation: "counter" = n and every other value derived from n. At start-up it checks that the
// store it finds is whole and consistent; with --check it only does that.
//   exit 0: fine, 2: inconsistent values, 3: the store was unreadable, 64: bad arguments
if (args.Length < 1) { Console.Error.WriteLine("usage: PrefsStress FOLDER [--check]"); return 64; }
var folder = args[0];
Log.Console = false;
Directory.CreateDirectory(folder);

var store = new JsonPreferencesStore(folder);
if (store.KeptAsidePath != null) { Console.WriteLine("corrupt " + store.KeptAsidePath); return 3; }
int n = store.GetInt("counter", 0);
if (n > 0 && !Consistent(store, n)) { Console.WriteLine("inconsistent at " + n); return 2; }
Console.WriteLine("start " + n);
if (args.Length > 1 && args[1] == "--check") return 0;

while (true)
{
    n++;
    Write(store, n);
    store.Flush();
    if (n % 5 == 1) Console.WriteLine("wrote " + n);
}

static void Write(JsonPreferencesStore s, int n)
{
    s.SetInt("counter", n);
    s.SetFloat("half", n / 2f);
    for (int i = 0; i < 200; i++) s.SetString("key" + i, $"generation {n} entry {i} " + new string('.', i % 17));
}

static bool Consistent(JsonPreferencesStore s, int n)
{
    if (s.GetFloat("half", -1) != n / 2f) return false;
    for (int i = 0; i < 200; i++)
        if (s.GetString("key" + i) != $"generation {n} entry {i} " + new string('.', i % 17)) return false;
    return true;
}
