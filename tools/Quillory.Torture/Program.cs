/*
 * Hands the arguments to TortureRunner and returns its exit code.
 */
using Quillory.Torture;

return TortureRunner.Execute(args, Console.Out);
