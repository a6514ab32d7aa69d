/*
 * Runs a server as a child process, sends it rounds of HTTP requests and turns errors and memory
 * growth into an exit code. Main waits until the server has said where it listens, sends a warm-up
 * whose result is dropped, then calls Load once a run and reads the server's memory after each.
 * Inside Load, concurrent workers draw request numbers from one shared counter. The child's output
 * arrives on other threads, so the state it fills is read and written with locks or atomic
 * operations. Memory comes from /proc, which ties the bench to Linux.
 */
using System.Diagnostics;
using System.Text;

namespace PimboJigsaw.ServiceLoad;

/// <summary>
/// Starts the standalone stand-in (PimboJigsaw.Service.dll, built beside this program) on
/// 127.0.0.1 with a port the system picks, then sends a bounded load over the five routes the game
/// uses (the country, the three start-up forms, the usage hit), a fixed number of requests at a
/// time, several runs in a row. Prints one table row a run: requests per second, p50 and p99
/// latency, errors, and the server's resident memory after the run. Exit 1 on any error, on an
/// error line in the server's log, or when its memory grows run over run.
/// Usage: dotnet run -c Release --project bench/ServiceLoad [-- requests concurrency runs]
/// </summary>
public static class Program
{
    /// <summary>
    /// One kind of request and the only status that counts as success for it. A null Body sends no
    /// content, and a route with a Body must have a Type too.
    /// </summary>
    private sealed record Route(string Name, HttpMethod Method, string Path, string? Type, string? Body, int Status);

    /// <summary>
    /// Load picks a route by request number modulo the length, which mixes them evenly: 20,000
    /// requests over five routes are 4,000 each.
    /// </summary>
    private static readonly Route[] Routes =
    [
        new("country", HttpMethod.Get, "/appli/ipcheck_v2.php", null, null, 200),
        new("common-info", HttpMethod.Post, "/appli/AppProperty/mysql_GetData.php", "application/x-www-form-urlencoded", "Mode=CommonInfo", 200),
        new("property", HttpMethod.Post, "/appli/AppProperty/mysql_GetData.php", "application/x-www-form-urlencoded", "Mode=Property&Bundle=pimbojigsaw", 200),
        new("notice", HttpMethod.Post, "/appli/AppProperty/mysql_GetData.php", "application/x-www-form-urlencoded", "Mode=Nortification&OS=Android&Bundle=pimbojigsaw", 200),
        new("usage hit", HttpMethod.Post, "/collect", "application/json", """{"t":"app-view","an":"bench","av":"1.0.0","cd":"StartUp","cid":"0123456789abcdef","tid":"UA-BENCH"}""", 204),
    ];

    public static async Task<int> Main(string[] args)
    {
        var requests = Arg(args, 0, 20_000);
        var concurrency = Arg(args, 1, 64);
        var runs = Arg(args, 2, 5);
        var dll = Path.Combine(AppContext.BaseDirectory, "PimboJigsaw.Service.dll");
        var data = Path.Combine(AppContext.BaseDirectory, "service-data.json");
        using var server = Server.Start(dll, data);
        Console.WriteLine($"stand-in at {server.BaseUrl} (pid {server.Pid}); {requests} requests a run, {concurrency} at a time, {runs} runs over {Routes.Length} routes");

        // One connection for each worker, so none queues inside the client for a free one.
        // Redirects are not followed, so a 3xx shows up as a wrong status.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, AllowAutoRedirect = false })
        {
            // A request over this limit ends in a TaskCanceledException, which Load counts as an
            // error.
            Timeout = TimeSpan.FromSeconds(30),
        };
        // A short warm-up, so the first run is not the JIT's.
        await Load(client, server.BaseUrl, 2_000, concurrency);
        var rssBefore = server.RssKiB();
        Console.WriteLine($"server RSS after warm-up: {rssBefore / 1024.0:0.0} MiB");
        Console.WriteLine();
        Console.WriteLine("| run | requests | req/s | p50 ms | p99 ms | errors | server RSS after (MiB) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var failed = false;
        var rss = new List<long>();
        for (var run = 1; run <= runs; run++)
        {
            var r = await Load(client, server.BaseUrl, requests, concurrency);
            var after = server.RssKiB();
            rss.Add(after);
            Console.WriteLine($"| {run} | {requests} | {r.PerSecond:0} | {r.P50:0.00} | {r.P99:0.00} | {r.Errors} | {after / 1024.0:0.0} |");
            if (r.Errors > 0)
            {
                failed = true;
                foreach (var e in r.FirstErrors) Console.WriteLine("  error: " + e);
            }
        }
        Console.WriteLine();
        // Flat: the last run ends within 10% (and 8 MiB) of the second, once the heap has found its size.
        var settled = rss.Count > 1 ? rss[1] : rss[0];
        var growth = rss[^1] - settled;
        // All in KiB. From 100 MiB the allowance is 10 MiB, while from 50 MiB a tenth is only 5,
        // so the 8 MiB floor applies. Memory that shrank gives a negative growth and passes.
        var flat = growth <= Math.Max(settled / 10, 8 * 1024);
        Console.WriteLine($"server RSS: {rssBefore / 1024.0:0.0} MiB before, {rss[^1] / 1024.0:0.0} MiB after the last run ({(flat ? "flat" : "GROWING")}, {growth / 1024.0:+0.0;-0.0} MiB since run 2)");
        var errorLines = server.ErrorLines();
        Console.WriteLine($"server log: {server.LineCount} lines, {errorLines.Length} error lines");
        foreach (var l in errorLines.Take(5)) Console.WriteLine("  " + l);
        return failed || !flat || errorLines.Length > 0 ? 1 : 0;
    }

    /// <summary>
    /// Zero, negative and unreadable values give the fallback, so Load has at least one request and
    /// one worker, and the list of memory figures is never empty.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], out var v) && v > 0 ? v : fallback;

    /// <summary>
    /// Errors is the full count, while FirstErrors holds five messages at most.
    /// </summary>
    private sealed record RunResult(double PerSecond, double P50, double P99, int Errors, IReadOnlyList<string> FirstErrors);

    private static async Task<RunResult> Load(HttpClient client, string baseUrl, int requests, int concurrency)
    {
        // One slot for each request, written only by the worker that drew its number, so no lock
        // is needed.
        var latencies = new double[requests];
        var errors = 0;
        var firstErrors = new List<string>();
        // Increment returns the new value, so starting at -1 makes the first number drawn 0.
        var next = -1;
        var clock = Stopwatch.StartNew();
        // Each worker sends its next request only when its last one has ended, so at most
        // concurrency requests are in flight.
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                var route = Routes[i % Routes.Length];
                var start = Stopwatch.GetTimestamp();
                string? error = null;
                try
                {
                    using var request = new HttpRequestMessage(route.Method, baseUrl + route.Path);
                    if (route.Body != null)
                    {
                        request.Content = new StringContent(route.Body, Encoding.UTF8);
                        // Replaces the text/plain type with a charset that StringContent sets by
                        // itself, so the header carries the route's type alone.
                        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(route.Type!);
                    }
                    using var response = await client.SendAsync(request);
                    var body = await response.Content.ReadAsByteArrayAsync();
                    if ((int)response.StatusCode != route.Status) error = $"{route.Name}: status {(int)response.StatusCode}";
                    else if (route.Status == 204 && body.Length > 0) error = $"{route.Name}: 204 with {body.Length} bytes";
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                {
                    // The worker notes these failures and goes on. Any other exception leaves
                    // through WhenAll and ends the bench.
                    error = $"{route.Name}: {e.GetType().Name}: {e.Message}";
                }
                // Failed requests are timed as well, so a timeout weighs on the p99.
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (error != null)
                {
                    Interlocked.Increment(ref errors);
                    lock (firstErrors)
                    {
                        if (firstErrors.Count < 5) firstErrors.Add(error);
                    }
                }
            }
        }));
        // Read before the sort, so sorting does not lower the requests per second.
        var seconds = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        return new RunResult(requests / seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), errors, firstErrors);
    }

    /// <summary>
    /// Nearest rank on an ascending array that must not be empty: for 0.99 of 20,000 the rank is
    /// 19,800, which is index 19,799.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>The standalone stand-in as a child process; its output is counted, and kept only when it reports a fault.</summary>
    private sealed class Server : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _errors = new();
        /// <summary>
        /// Completed by the first line that names the address. The option keeps waiting code from
        /// running on the thread that reads the output.
        /// </summary>
        private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _lines;

        private Server(Process process) => _process = process;

        public string BaseUrl { get; private set; } = "";
        public int Pid => _process.Id;
        public int LineCount => Volatile.Read(ref _lines);

        public static Server Start(string dll, string data)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            // Port 0 lets the system choose a free port, so the real address is known only from
            // the child's output.
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", data }) psi.ArgumentList.Add(a);
            // Keeps an address set in the caller's environment from reaching the child beside the
            // one given by --urls.
            psi.Environment.Remove("ASPNETCORE_URLS");
            var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
            p.StandardInput.Close();
            var s = new Server(p);
            // Both streams must be read all the time, or a full pipe would block the child. The
            // handlers are attached before reading begins, so no line is missed.
            p.OutputDataReceived += (_, e) => s.Take(e.Data);
            p.ErrorDataReceived += (_, e) => s.Take(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!s._listening.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the stand-in did not say where it listens");
            s.BaseUrl = s._listening.Task.Result;
            return s;
        }

        private void Take(string? line)
        {
            // Null marks the end of a stream and is not a line.
            if (line == null) return;
            Interlocked.Increment(ref _lines);
            const string said = "stand-in: listening on ";
            // The trailing slash is cut because the route paths start with one.
            if (line.StartsWith(said, StringComparison.Ordinal)) _listening.TrySetResult(line[said.Length..].TrimEnd('/'));
            if (line.StartsWith("fail:", StringComparison.Ordinal) || line.StartsWith("crit:", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal))
            {
                lock (_errors) _errors.Add(line);
            }
        }

        public string[] ErrorLines()
        {
            // Returns a copy, since the output handlers may still add lines.
            lock (_errors) return _errors.ToArray();
        }

        /// <summary>VmRSS from /proc, in KiB.</summary>
        public long RssKiB()
        {
            foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
            {
                // The line splits into label, number and unit, so index 1 is the number.
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            }
            return 0;
        }

        public void Dispose()
        {
            // Takes down the child's own children too, then waits up to five seconds for it to
            // end.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }
}
