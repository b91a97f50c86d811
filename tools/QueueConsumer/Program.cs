using Microsoft.Extensions.Logging.Abstractions;
using QueueConsumer;
using Quorvane.Leaderboard.Verification.Redis;
using StackExchange.Redis;

// Usage: QueueConsumer <redis> <key prefix> <work ms> <claim idle ms>. Prints "took <job id>" when a job arrives, works on
// it for <work ms>, stores it in the ledger, acknowledges it and prints "acked <job id>", until it is killed.
var connection = await ConnectionMultiplexer.ConnectAsync(args[0]);
var prefix = args[1];
var work = TimeSpan.FromMilliseconds(int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
var claimIdle = TimeSpan.FromMilliseconds(int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
var queue = new RedisVerificationQueue(connection, prefix, new RedisQueueOptions(claimIdle, 5, TimeSpan.FromMilliseconds(50)), NullLogger<RedisVerificationQueue>.Instance);
var ledger = new JobLedger(connection.GetDatabase(), prefix);
var output = Console.Out;
output.WriteLine($"consumer {queue.Consumer}");
output.Flush();
await foreach (var delivery in queue.ReadAsync(CancellationToken.None))
{
    output.WriteLine($"took {delivery.Job.Id}");
    output.Flush();
    await Task.Delay(work);
    await ledger.StoreAsync(delivery.Job.Id, queue.Consumer);
    await delivery.AcknowledgeAsync(CancellationToken.None);
    output.WriteLine($"acked {delivery.Job.Id}");
    output.Flush();
}
