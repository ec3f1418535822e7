/*
 * Writes to a SQLite store without end, printing and flushing each index only after both of its
 * writes have returned, so a reader of the output knows how far it got.
 */
using System.Globalization;
using Railstorm.Engine;

using var store = new SqliteKeyValueStore(args[0]);
for (int i = 0; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("text" + (i % 50), new string('x', i % 200));
    Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
