namespace Engine.Deformation;

/// <summary>
/// A few background threads that share out the frame's changed meshes (each mesh's vertex work is its own: its
/// rest points, its copy, its normals). The main thread takes meshes too and returns when all are done. The
/// threads are made the first time a frame has enough work and then wait, so a frame hands work over without
/// allocating.
/// </summary>
internal static class DeformWorkers
{
    static readonly object gate = new();
    static Thread[] threads = Array.Empty<Thread>();
    static readonly SemaphoreSlim start = new(0);
    static readonly CountdownEvent done = new(1);
    static List<DeformableMesh>? work;
    static int next;

    /// <summary>Background threads besides the main one: up to three, leaving a core for the rest of the machine.</summary>
    static int Helpers => Math.Clamp(Environment.ProcessorCount - 2, 0, 3);

    public static void Run(List<DeformableMesh> meshes)
    {
        EnsureThreads();
        var helpers = Math.Min(threads.Length, meshes.Count - 1);
        if (helpers <= 0)
        {
            for (var i = 0; i < meshes.Count; i++) meshes[i].Deform();
            return;
        }
        work = meshes;
        next = -1;
        done.Reset(helpers);
        start.Release(helpers);
        Drain(meshes);
        done.Wait();
        work = null;
    }

    static void Drain(List<DeformableMesh> meshes)
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < meshes.Count) meshes[i].Deform();
    }

    static void EnsureThreads()
    {
        if (threads.Length == Helpers) return;
        lock (gate)
        {
            if (threads.Length == Helpers) return;
            var made = new Thread[Helpers];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = new Thread(Loop) { IsBackground = true, Name = "Deformers " + i };
                made[i].Start();
            }
            threads = made;
        }
    }

    static void Loop()
    {
        while (true)
        {
            start.Wait();
            try
            {
                if (work is { } meshes) Drain(meshes);
            }
            finally { done.Signal(); }
        }
    }
}
