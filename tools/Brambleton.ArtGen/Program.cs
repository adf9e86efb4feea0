using Brambleton.ArtGen;

// Redraws every shipped picture and sound from the sources in art/ and the synthesis code here.
// Usage:
//   dotnet run --project tools/Brambleton.ArtGen                 everything (pictures, sounds, contact sheet)
//   dotnet run --project tools/Brambleton.ArtGen -- pictures      only the PNGs
//   dotnet run --project tools/Brambleton.ArtGen -- sounds        only the sounds (the music needs oggenc)
//   dotnet run --project tools/Brambleton.ArtGen -- music-check /tmp/music.png [FROM TO]   figures and a picture of the shipped music (seconds FROM to TO)
//   dotnet run --project tools/Brambleton.ArtGen -- icons         only build/icons (desktop icon sizes, .ico)
//   dotnet run --project tools/Brambleton.ArtGen -- fonts         only the font atlases (assets/Fonts/Baked), for the
//       characters of the shipped texts, and the languages' number characters (assets/LanguageData/numberCharacters.json):
//       run it after a translation brings a new letter or a new language
//   dotnet run --project tools/Brambleton.ArtGen -- sheet         only docs/art-contact-sheet.png
//   dotnet run --project tools/Brambleton.ArtGen -- sheet UI/ /tmp/ui.png   a sheet of the paths with a prefix
//   dotnet run --project tools/Brambleton.ArtGen -- figures /tmp/figures.png   every customer look, whole and large
//   dotnet run --project tools/Brambleton.ArtGen -- text-path "Brambleton" 96
//       prints the outline of a text in the shipped font as SVG path data (used for the logo)
string root = RepoPaths.FindRoot();
string mode = args.Length > 0 ? args[0] : "all";
try
{
    switch (mode)
    {
        case "all":
            PictureRenderer.RenderAll(root);
            AppIcons.WriteAll(root);
            SoundBank.WriteAll(root);
            ContactSheet.Write(root);
            FontBake.WriteAll(root);
            break;
        case "fonts":
            FontBake.WriteAll(root);
            break;
        case "icons":
            AppIcons.WriteAll(root);
            break;
        case "pictures":
            PictureRenderer.RenderAll(root);
            break;
        case "sounds":
            SoundBank.WriteAll(root);
            break;
        case "sheet":
            if (args.Length > 2)
            {
                ContactSheet.Write(root, args[1], Path.GetFullPath(args[2]));
            }
            else
            {
                ContactSheet.Write(root);
            }

            break;
        case "music-check":
            MusicFile.Check(root, Path.GetFullPath(args.Length > 1 ? args[1] : "music.png"),
                args.Length > 3 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0,
                args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : double.MaxValue);
            break;
        case "figures":
            ContactSheet.WriteFigures(root, Path.GetFullPath(args.Length > 1 ? args[1] : "figures.png"));
            break;
        case "text-path":
            if (args.Length < 2)
            {
                Console.Error.WriteLine("text-path needs a text and an optional size");
                return 2;
            }

            float size = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 96f;
            string weight = args.Length > 3 ? args[3] : "600SemiBold";
            Console.WriteLine(TextOutline.SvgPath(root, args[1], size, weight));
            break;
        default:
            Console.Error.WriteLine($"Unknown mode '{mode}' (all, pictures, sounds, fonts, music-check, icons, sheet, figures, text-path)");
            return 2;
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("ArtGen failed: " + e.Message);
    return 1;
}

return 0;
