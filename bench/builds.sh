# Sourced by the bench scripts: builds the game and the bare program as BUILD asks and sets the arrays `app` and
# `bare` to the commands that start them. Needs `root` and `work`; prints USAGE and exits 2 for an unknown BUILD.
select_builds() {
  local build=$1 usage=$2
  case "$build" in
    release)
      dotnet build -c Release "$root/src/Brambleton.App" -v q -nologo > /dev/null
      dotnet build -c Release "$root/bench/Brambleton.Bare" -v q -nologo > /dev/null
      app=(dotnet "$root/src/Brambleton.App/bin/Release/net10.0/Brambleton.App.dll")
      bare=(dotnet "$root/bench/Brambleton.Bare/bin/Release/net10.0/Brambleton.Bare.dll")
      ;;
    released)
      # The game as build/release.sh ships it (ReadyToRun, self-contained, one file, the runtime trimmed); the
      # bare program published with the same options.
      local rid version
      rid=linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')
      "$root/build/release.sh" "$rid" > /dev/null
      version=$(dotnet msbuild "$root/src/Brambleton.App/Brambleton.App.csproj" -getProperty:Version)
      app=("$root/artifacts/.build/$rid/brambleton-$version-$rid/brambleton")
      dotnet publish "$root/bench/Brambleton.Bare" -c Release -r "$rid" --self-contained \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none \
        -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
        -v q -nologo -o "$work/bare-publish" > /dev/null
      bare=("$work/bare-publish/Brambleton.Bare")
      ;;
    *) echo "$usage" >&2; exit 2 ;;
  esac
}
