using Borvi.Engine.Files;
using Borvi.SaveWriter;

// Saves the progress record and a few settings over and over into the folder given, each round with a higher
// number, until it is killed. It prints "ready" once a round has been saved in full.
var store = new SaveGameStore(args[0]);
var round = store.Load(SaveWriterValues.Points, 0);
var ready = false;
while (true)
{
    round++;
    store.Save(SaveWriterValues.Progress, SaveWriterValues.Record(round));
    store.Save(SaveWriterValues.Points, round);
    store.Save(SaveWriterValues.UserId, SaveWriterValues.Text(round));
    store.Save(SaveWriterValues.Language, (LanguageKey)(round % 3));
    if (!ready)
    {
        ready = true;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
