using System.Collections;

namespace Sawmill.Game.Sdk;

/// <summary>Runs a routine and its nested routines, turning a thrown exception into a report and an early end.</summary>
public static class RoutineGuard
{
    public static IEnumerator Catching(IEnumerator body, Action<Exception> onError)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                onError(ex);
                yield break;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            yield return top.Current;
        }
    }
}
