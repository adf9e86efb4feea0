/*
 * Gives the customer constants a sheet type of their own.
 */
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

public class CustomerConfigSheet : ConfigSheet<CustomerConfigItem>
{
}
