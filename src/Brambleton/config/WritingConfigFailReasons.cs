/*
 * Classifies failed sheet writes; FileNotFound is also what an unset reason reads as.
 */
namespace Tolmar.Modules.ConfigModule;

public enum WritingConfigFailReasons
{
    FileNotFound = 0,
    ConfigIdInvalid = 1,
    CannotCreateDirectory = 2,
    CannotCreateAndWriteToFile = 3,
}
