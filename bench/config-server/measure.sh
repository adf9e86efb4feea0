#!/usr/bin/env bash
# Requests per second and p99 latency of the configuration protocol, measured with wrk on this machine, for:
#   old    the server as it was before the SQLite store (it reads its data folder on every request), built from BASE
#   new    the server of this tree (answers kept in memory until the store changes)
#   nginx  Debian's nginx serving this tree's export with tools/Brambleton.ConfigServer/nginx.conf
# Each is asked for the version list and for all sheets of a version (a "structured" download), with no
# Accept-Encoding (as the game asks) and with gzip. Usage: bench/config-server/measure.sh [SECONDS] [CONNECTIONS]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-10}
connections=${2:-32}
base=${BASE:-6f1ee68}
work=$(mktemp -d /tmp/brambleton-measure-XXXXXX)
token=9965dc8a139c8dbb85cdde951c51dbd03ce2a1945e7fe91370370d60836cf46c
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }
wait_port() { for _ in $(seq 1 200); do (echo > /dev/tcp/127.0.0.1/"$1") 2>/dev/null && return 0; sleep 0.1; done; echo "port $1 did not open" >&2; exit 1; }

echo "building the old server ($base) and this tree's" >&2
mkdir -p "$work/old-src"
git archive "$base" tools/Brambleton.ConfigServer assets/Configs assets/LanguageData Directory.Build.props Directory.Packages.props global.json .editorconfig | tar -x -C "$work/old-src"
dotnet publish "$work/old-src/tools/Brambleton.ConfigServer" -c Release -o "$work/old" -nologo -v q > "$work/old-build.log"
dotnet publish tools/Brambleton.ConfigServer -c Release -o "$work/new" -nologo -v q > "$work/new-build.log"

old_port=$(free_port); new_port=$(free_port); nginx_port=$(free_port)
(cd "$work/old" && exec dotnet Brambleton.ConfigServer.dll --port "$old_port" --data "$work/old-data" --token "$token" > "$work/old.log" 2>&1) & pids+=($!)
(cd "$work/new" && exec dotnet Brambleton.ConfigServer.dll --port "$new_port" --data "$work/new-data" --token "$token" > "$work/new.log" 2>&1) & pids+=($!)
wait_port "$old_port"; wait_port "$new_port"
(cd "$work/new" && dotnet Brambleton.ConfigServer.dll export "$work/export" --data "$work/new-data" --token "$token" > /dev/null)

mkdir -p "$work/nginx/logs" "$work/nginx/temp"
user=""; [ "$(id -u)" -eq 0 ] && user="user root;"
sed -e "s|listen 127.0.0.1:8080;|listen 127.0.0.1:$nginx_port;|" -e "s|root /srv/brambleton-config;|root $work/export;|" \
    tools/Brambleton.ConfigServer/nginx.conf > "$work/nginx/block.conf"
cat > "$work/nginx/nginx.conf" <<CONF
$user
worker_processes 2;
pid $work/nginx/nginx.pid;
error_log $work/nginx/logs/error.log;
events { worker_connections 1024; }
http {
    types { application/json json; }
    access_log off;
    client_body_temp_path $work/nginx/temp/body;
    proxy_temp_path $work/nginx/temp/proxy;
    fastcgi_temp_path $work/nginx/temp/fastcgi;
    uwsgi_temp_path $work/nginx/temp/uwsgi;
    scgi_temp_path $work/nginx/temp/scgi;
    include $work/nginx/block.conf;
}
CONF
nginx=$(command -v nginx || echo /usr/sbin/nginx)
"$nginx" -p "$work/nginx" -c "$work/nginx/nginx.conf" -g 'daemon off;' & pids+=($!)
wait_port "$nginx_port"

measure() { # name url [header]
    local out
    if [ -n "${3:-}" ]; then out=$(wrk -t2 -c"$connections" -d"${seconds}s" --latency -H "$3" "$2"); else out=$(wrk -t2 -c"$connections" -d"${seconds}s" --latency "$2"); fi
    local rps p99 errors
    rps=$(echo "$out" | awk '/Requests\/sec/ {print $2}')
    p99=$(echo "$out" | awk '$1 == "99%" {print $2}')
    errors=$(echo "$out" | awk '/Non-2xx/ {print $5}')
    printf '| %s | %s | %s | %s |\n' "$1" "${rps%.*}" "$p99" "${errors:-0}"
}

echo "| what | requests/s | p99 latency | non-2xx |"
echo "| --- | ---: | ---: | ---: |"
for target in old new nginx; do
    case $target in old) port=$old_port ;; new) port=$new_port ;; nginx) port=$nginx_port ;; esac
    # A warm-up, so that the .NET servers' code is compiled before the measured runs.
    wrk -t2 -c"$connections" -d3s "http://127.0.0.1:$port/api/project/$token/versions\$2026313-9" > /dev/null
    wrk -t2 -c"$connections" -d3s "http://127.0.0.1:$port/api/project/$token/config/0.1.0/structured\$1741082400" > /dev/null
    measure "$target: version list" "http://127.0.0.1:$port/api/project/$token/versions\$2026313-9"
    measure "$target: structured 0.1.0" "http://127.0.0.1:$port/api/project/$token/config/0.1.0/structured\$1741082400"
    [ "$target" = old ] || measure "$target: structured 0.1.0, gzip" "http://127.0.0.1:$port/api/project/$token/config/0.1.0/structured\$1741082400" "Accept-Encoding: gzip"
done
