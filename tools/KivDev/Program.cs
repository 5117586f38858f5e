/*
 * Switches the console to UTF-8 before DevCommand can print anything.
 */
using System.Text;
using KivDev;

Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
return await DevCommand.RunAsync(args);
