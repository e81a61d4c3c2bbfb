namespace Kelvane.Modules.Utilities.Extensions;

public static class QueueExtension
{
    /// <summary>Calls <paramref name="action"/> with each item from the front to the back; the queue is left as it is.</summary>
    public static void ForEach<T>(this Queue<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }
}
