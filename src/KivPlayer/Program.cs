/*
 * Sets UTF-8 without a byte order mark before anything is printed.
 */
using System.Text;
using KivPlayer;

Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
return PlayerCommand.Run(args);
