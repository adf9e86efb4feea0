/*
 * Classifies failed server requests; zero is ConnectionTimeOut, so check Success first.
 */
namespace Tolmar.Modules.ConfigModule;

public enum ServerFailReasons
{
    ConnectionTimeOut = 0,
    ApiTokenInvalid = 1,
    Various = 2,
    NoConfigsAvailable = 3,
}
