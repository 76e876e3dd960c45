# Sourced by the scripts that start the game, after they have built it. Gives the game a home of its own
# under a temporary folder (HOME and the XDG folders), so nothing lands in the real one, and an analytics
# listener of its own on a free loopback port, with the shipped services configuration pointed at it:
# pass --services "$services" to the game; what it posted is in "$posted", one request body a line.
# Call private_env_stop when done (the scripts do it in their exit trap). Needs python3.
private_root=$(mktemp -d -t tempered-env.XXXXXX)
real_home=$HOME
export HOME=$private_root/home
export XDG_DATA_HOME=$HOME/.local/share XDG_STATE_HOME=$HOME/.local/state XDG_CACHE_HOME=$HOME/.cache XDG_CONFIG_HOME=$HOME/.config
mkdir -p "$XDG_DATA_HOME" "$XDG_STATE_HOME" "$XDG_CACHE_HOME" "$XDG_CONFIG_HOME"
posted=$private_root/posted.jsonl
: >"$posted"
python3 - "$private_root/port" "$posted" <<'PY' &
import http.server, sys
class Sink(http.server.BaseHTTPRequestHandler):
    def do_POST(self):
        body = self.rfile.read(int(self.headers.get('Content-Length') or 0))
        with open(sys.argv[2], 'ab') as f:
            f.write(body.replace(b'\n', b' ') + b'\n')
        self.send_response(201)
        self.send_header('Content-Length', '0')
        self.end_headers()
    def log_message(self, *args):
        pass
server = http.server.HTTPServer(('127.0.0.1', 0), Sink)
with open(sys.argv[1] + '.tmp', 'w') as f:
    f.write(str(server.server_port))
import os; os.rename(sys.argv[1] + '.tmp', sys.argv[1])
server.serve_forever()
PY
private_listener=$!
for _ in $(seq 200); do [ -s "$private_root/port" ] && break; sleep 0.05; done
[ -s "$private_root/port" ] || { echo "the analytics listener did not start (python3 missing?)" >&2; kill "$private_listener" 2>/dev/null; exit 1; }
services=$private_root/services.json
sed -E 's#"(urlProd|urlDev)": *"[^"]*"#"\1": "http://127.0.0.1:'"$(cat "$private_root/port")"'/v"#' \
  "$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)/src/Tempered/Resources/services.json" >"$services"
grep -q "127.0.0.1:$(cat "$private_root/port")/v" "$services" || { echo "services.json names no analytics server to replace" >&2; exit 1; }
private_env_stop() { kill "$private_listener" 2>/dev/null || true; }
