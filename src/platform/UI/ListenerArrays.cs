namespace Fletch.Platform.UI;

/// <summary>Copy-on-write removal shared by the UI events: the array being invoked is never changed in place.</summary>
internal static class ListenerArrays
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(listener))
            {
                continue;
            }

            if (listeners.Length == 1)
            {
                return Array.Empty<TDelegate>();
            }

            var next = new TDelegate[listeners.Length - 1];
            Array.Copy(listeners, 0, next, 0, i);
            Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
            return next;
        }

        return listeners;
    }
}
