/*
 * Builds fully before running, so bad settings or a failed table creation stop the process before
 * it listens.
 */
using Quartzveil.ClearService;

var app = await ClearServiceApp.BuildAsync(args);
await app.RunAsync();
