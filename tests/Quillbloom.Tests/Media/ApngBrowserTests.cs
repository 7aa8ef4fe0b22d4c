/*
 * Encodes an animation, embeds it as Base64 in a small page and lets headless Chromium decode it,
 * then compares each frame's duration and pixel hash with the source. The test starts the browser,
 * reads its debugging address from standard error, finds the page's target over HTTP and evaluates
 * the page's function over a WebSocket. The answer comes back as JSON, or as text starting with
 * "failed". The hash exists twice, in the page's script and in C#, and the two must stay in step.
 * Browser, profile and page all live within one temporary folder's lifetime.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

/// <summary>Our animated PNGs as a browser engine decodes them: headless Chromium's own image decoder, frame by frame.</summary>
public sealed class ApngBrowserTests
{
    // The page's run() decodes the embedded file with the browser's own image decoder and
    // answers, for each frame, its duration and a hash of its RGB bytes.
    private const string Page = """
        <!doctype html><meta charset="utf-8"><body></body><script>
        window.run = async () => {
          try {
            const bytes = Uint8Array.from(atob("BASE64"), c => c.charCodeAt(0));
            const decoder = new ImageDecoder({ data: bytes, type: "image/png" });
            await decoder.tracks.ready;
            const track = decoder.tracks.selectedTrack;
            const frames = [];
            for (let i = 0; i < track.frameCount; i++) {
              const { image } = await decoder.decode({ frameIndex: i });
              const canvas = new OffscreenCanvas(image.displayWidth, image.displayHeight);
              const context = canvas.getContext("2d");
              context.drawImage(image, 0, 0);
              const data = context.getImageData(0, 0, canvas.width, canvas.height).data;
              let hash = 2166136261;
              for (let p = 0; p < data.length; p += 4)
                for (let c = 0; c < 3; c++) hash = Math.imul(hash ^ data[p + c], 16777619) >>> 0;
              frames.push({ duration: image.duration, hash });
              image.close();
            }
            // A loop without end is Infinity, which JSON has no word for.
            return JSON.stringify({ animated: track.animated, repetition: String(track.repetitionCount), frames });
          } catch (e) {
            return "failed: " + e;
          }
        };
        </script>
        """;

    /// <summary>
    /// Skipped or run according to whether Chromium is installed, so a machine without it does not
    /// exercise this path.
    /// </summary>
    [FactWhenToolExists("chromium")]
    public void ChromiumDecodesEveryFrameWithItsPixelsAndDelayAndLoopsForever()
    {
        using var folder = new TemporaryFolder();
        var frames = GifPictures.Animation(90, 150, 12);
        // A repeated frame stores one unchanged pixel; it must still show the whole picture.
        frames.Insert(5, frames[4]);
        // The stream is declared outside the encoder's block because its bytes are read only after
        // Finish and after the encoder is disposed.
        using var stream = new MemoryStream();
        using (var encoder = new ApngEncoder(0, 70))
        {
            encoder.Start(stream);
            encoder.AddFrames(frames);
            encoder.Finish();
        }
        var page = Path.Combine(folder.Path, "page.html");
        // The picture travels inside the page itself, so the script needs no second file and no
        // request to get at it.
        File.WriteAllText(page, Page.Replace("BASE64", Convert.ToBase64String(stream.ToArray())));

        var body = Chromium(page, folder.Path, "run()");
        // The page catches its own exceptions and returns them as text; passing the body as the
        // message shows the browser's error instead of a JSON parsing failure.
        Assert.False(body.StartsWith("failed", StringComparison.Ordinal), body);
        using var result = JsonDocument.Parse(body);
        Assert.True(result.RootElement.GetProperty("animated").GetBoolean());
        Assert.Equal("Infinity", result.RootElement.GetProperty("repetition").GetString());
        var decoded = result.RootElement.GetProperty("frames").EnumerateArray().ToList();
        Assert.Equal(frames.Count, decoded.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            // The browser reports durations in microseconds, so the encoder's delay of 70
            // milliseconds reads as 70 * 1000 = 70,000.
            Assert.Equal(70_000, decoded[i].GetProperty("duration").GetInt64());
            Assert.True(Hash(frames[i]) == decoded[i].GetProperty("hash").GetUInt32(), $"frame {i} decodes to other pixels");
        }
    }

    /// <summary>
    /// Repeats the page's hash step for step: same start value and multiplier, rows from the top,
    /// then R, G and B of each pixel with alpha left out. The uint multiplication wraps at 32 bits,
    /// as Math.imul followed by &gt;&gt;&gt; 0 does in the script. Changing the order or the
    /// constants on one side only makes every frame differ.
    /// </summary>
    private static uint Hash(RgbaImage frame)
    {
        var hash = 2166136261u;
        for (var y = 0; y < frame.Height; y++)
        {
            // RowStart turns a row counted from the top into its offset in the buffer, whichever
            // way the rows are stored, so the hash follows the canvas's order.
            var row = frame.RowStart(y);
            for (var x = 0; x < frame.Width; x++)
                for (var c = 0; c < 3; c++) hash = (hash ^ frame.Pixels[row + x * 4 + c]) * 16777619u;
        }
        return hash;
    }

    /// <summary>
    /// What <paramref name="expression"/> (a promise of a string) gives in the page, in headless
    /// Chromium with a profile of its own and no network, asked over its debugging protocol on a
    /// port of the loopback interface that Chromium picks.
    /// </summary>
    private static string Chromium(string page, string folder, string expression)
    {
        var start = new ProcessStartInfo("chromium") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output below. The profile of its own keeps the run apart from any browser already
        // open for the user.
        string[] flags =
        [
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + Path.Combine(folder, "profile"),
            "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0",
        ];
        foreach (var flag in flags) start.ArgumentList.Add(flag);
        // Chromium does not start as root inside its sandbox; as anyone else it keeps it.
        if (Environment.IsPrivilegedProcess) start.ArgumentList.Add("--no-sandbox");
        start.ArgumentList.Add(new Uri(page).AbsoluteUri);
        using var process = Process.Start(start)!;
        try
        {
            // Nobody needs this output, but it has to be drained: a full pipe would block the
            // browser.
            _ = process.StandardOutput.ReadToEndAsync();
            // "DevTools listening on ws://127.0.0.1:PORT/devtools/browser/ID"
            string? line;
            Uri? browser = null;
            while (browser == null && (line = process.StandardError.ReadLine()) != null)
            {
                var at = line.IndexOf("ws://", StringComparison.Ordinal);
                if (line.StartsWith("DevTools listening on ", StringComparison.Ordinal) && at >= 0) browser = new Uri(line[at..].Trim());
            }
            Assert.True(browser != null, "chromium did not open its debugging port");
            // The rest of standard error is drained in the background for the same reason, and
            // only now, because the line-by-line reading above has to be finished first.
            _ = process.StandardError.ReadToEndAsync();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            string? target = null;
            // The port can open before the page is listed, so the list is asked for up to 100
            // times with 100 ms between, about ten seconds plus the requests themselves.
            for (var tries = 0; target == null && tries < 100; tries++)
            {
                using var list = JsonDocument.Parse(http.GetStringAsync($"http://127.0.0.1:{browser.Port}/json/list").Result);
                target = list.RootElement.EnumerateArray()
                    .Where(t => t.GetProperty("type").GetString() == "page" && t.GetProperty("url").GetString()!.EndsWith("page.html", StringComparison.Ordinal))
                    .Select(t => t.GetProperty("webSocketDebuggerUrl").GetString()).FirstOrDefault();
                if (target == null) Thread.Sleep(100);
            }
            Assert.True(target != null, "chromium did not open the page");
            using var socket = new System.Net.WebSockets.ClientWebSocket();
            // One limit of 60 seconds covers connecting and every send and receive after it, so
            // the endless loop below cannot outlast it by waiting for the browser.
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            socket.ConnectAsync(new Uri(target), cancel.Token).Wait();
            // Each attempt has a new id, by which Receive tells its answer from other messages.
            for (var id = 1; ; id++)
            {
                // The page may still be loading: ask until run is there.
                var ask = JsonSerializer.Serialize(new
                {
                    id,
                    method = "Runtime.evaluate",
                    @params = new { expression = $"typeof run === 'function' ? {expression} : 'not yet'", awaitPromise = true, returnByValue = true },
                });
                socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(ask), System.Net.WebSockets.WebSocketMessageType.Text, true, cancel.Token).Wait();
                using var answer = JsonDocument.Parse(Receive(socket, id, cancel.Token));
                // The outer result is the protocol's reply and the inner one describes the
                // evaluated value; awaitPromise and returnByValue make that value the finished
                // string and not a handle to a promise.
                var value = answer.RootElement.GetProperty("result").GetProperty("result").GetProperty("value").GetString()!;
                if (value != "not yet") return value;
                Thread.Sleep(100);
            }
        }
        finally
        {
            // Chromium runs several processes, so the whole tree is ended. Waiting for the exit
            // matters because the profile lies in the caller's temporary folder, which is disposed
            // after this returns.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>The protocol's answer to request <paramref name="id"/>, skipping the events that come before it.</summary>
    private static string Receive(System.Net.WebSockets.ClientWebSocket socket, int id, CancellationToken cancel)
    {
        var buffer = new byte[1 << 16];
        while (true)
        {
            // A message may arrive in several parts, whatever the buffer's size. They are joined
            // before decoding, since a part can end in the middle of a UTF-8 character.
            using var message = new MemoryStream();
            System.Net.WebSockets.WebSocketReceiveResult part;
            do
            {
                part = socket.ReceiveAsync(buffer, cancel).Result;
                message.Write(buffer, 0, part.Count);
            }
            while (!part.EndOfMessage);
            var text = System.Text.Encoding.UTF8.GetString(message.ToArray());
            using var parsed = JsonDocument.Parse(text);
            // Events carry no id, so they fail this test and the loop goes on to the next message.
            if (parsed.RootElement.TryGetProperty("id", out var got) && got.GetInt32() == id) return text;
        }
    }
}
