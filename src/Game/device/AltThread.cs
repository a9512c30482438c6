using Engine;

namespace Platform.Native.Android;

/// <summary>
/// One worker thread per argument type that runs queued (callback, argument) pairs in the order queued. All
/// state is static and shared by every instance of the same T. The worker sleeps on the queue until work
/// arrives; after <see cref="CloseThread"/> the next <see cref="Run"/> starts a new worker.
/// </summary>
public sealed class AltThread<T>
{
    /// <summary>One worker's own stop request, so that a closed worker that is still finishing a callback never resumes.</summary>
    private sealed class StopFlag
    {
        public volatile bool Set;
    }

    private static readonly object Gate = new();
    private static readonly Queue<(Action<T>? Method, T Argument)> Queue = new();
    private static Thread? _altThread;
    private static StopFlag? _threadShouldStop;

    /// <summary>The running worker, if any.</summary>
    internal static Thread? Worker
    {
        get { lock (Gate) return _altThread; }
    }

    /// <summary>Queues the pair and starts the worker when none runs.</summary>
    public void Run(Action<T>? method, T arguments)
    {
        lock (Gate)
        {
            Queue.Enqueue((method, arguments));
            if (_altThread == null)
            {
                var stop = new StopFlag();
                _threadShouldStop = stop;
                _altThread = new Thread(() => Process(stop))
                {
                    IsBackground = true,
                    Name = "AltThread<" + typeof(T).Name + ">",
                };
                _altThread.Start();
            }
            else
            {
                Monitor.Pulse(Gate);
            }
        }
    }

    /// <summary>Asks the worker to stop before it takes the next pair; a callback that is running finishes.</summary>
    public void CloseThread()
    {
        lock (Gate)
        {
            if (_altThread == null) return;
            _threadShouldStop!.Set = true;
            _threadShouldStop = null;
            _altThread = null;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>The worker's body: take pairs in order and run them outside the lock, until stopped.</summary>
    private static void Process(StopFlag stop)
    {
        while (true)
        {
            (Action<T>? Method, T Argument) pair;
            lock (Gate)
            {
                while (!stop.Set && Queue.Count == 0) Monitor.Wait(Gate);
                if (stop.Set) return;
                pair = Queue.Dequeue();
            }
            if (pair.Method == null) continue;
            try
            {
                pair.Method(pair.Argument);
            }
            catch (Exception e)
            {
                // An exception escaping a worker would end the whole process; the pair is dropped instead.
                Log.Exception(e, "AltThread<" + typeof(T).Name + "> callback failed");
            }
        }
    }
}
